/*
 * Compares the physics queries, which search trees of bounding boxes, with a plain loop that asks
 * each collider directly. Scene builds a repeatable random set of colliders and Churn alters it
 * between rounds, so stale tree entries show up as differences. Further tests fix the edge cases:
 * full or empty buffers, rays that are not finite, moving parents, changed layers and the return
 * of moved colliders to the still tree. One test drives an AabbTree of its own to compare the
 * order in which leaves are visited.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scene;

namespace Engine.Tests.Physics;

/// <summary>The trees answer every query as a loop over all colliders would, also after the scene changes.</summary>
[Collection(HostCollection.Name)]
public class BroadphaseTests
{
    /// <summary>
    /// Holds the reference list for the plain loop. All keeps disabled and hidden colliders too,
    /// since Churn may switch them on again; Live filters them out.
    /// </summary>
    private sealed class Scene
    {
        public readonly List<Collider> All = new();
        public readonly Engine.Hosting.GameHost Host;

        public Scene(int seed, int count)
        {
            (Host, _) = TestHost.Create(frameSeconds: 0.02f);
            // Colliders, churn and queries all draw from this one generator, so a seed repeats a
            // whole run. Adding or reordering a draw changes everything after it.
            GameRandom.SetSeed(seed);
            for (var i = 0; i < count; i++) All.Add(Make(i));
        }

        private static float R(float a, float b) => GameRandom.Range(a, b);

        private static Vector3 RV(float a, float b) => new(R(a, b), R(a, b), R(a, b));

        private Collider Make(int i)
        {
            // Layers are multiples of 4, to match the mask 0x1111 used by the queries, whose set
            // bits are 0, 4, 8 and 12.
            var obj = new SceneObject("C" + i) { Layer = GameRandom.Range(0, 4) * 4 };
            obj.Transform.Position = RV(-20f, 20f);
            obj.Transform.EulerAngles = RV(-180f, 180f);
            Collider c;
            switch (i % 3)
            {
                case 0:
                    // About one box in seven gets a negative scale on all three axes, so mirrored
                    // boxes must give proper bounds as well.
                    obj.Transform.LocalScale = RV(0.3f, 2f) * (GameRandom.Value < 0.15f ? -1f : 1f);
                    var box = obj.AddComponent<BoxCollider>();
                    box.Size = RV(0.2f, 4f);
                    box.Center = RV(-0.5f, 0.5f);
                    c = box;
                    break;
                case 1:
                    var sphere = obj.AddComponent<SphereCollider>();
                    sphere.Radius = R(0.1f, 2f);
                    c = sphere;
                    break;
                default:
                    var capsule = obj.AddComponent<CapsuleCollider>();
                    capsule.Radius = R(0.1f, 1f);
                    capsule.Height = R(0.5f, 5f);
                    capsule.Direction = GameRandom.Range(0, 3);
                    c = capsule;
                    break;
            }
            c.IsTrigger = GameRandom.Value < 0.2f;
            return c;
        }

        /// <summary>
        /// Evaluated anew on each enumeration, so it reflects the colliders' state at that moment
        /// and needs no refresh after Churn.
        /// </summary>
        public IEnumerable<Collider> Live => All.Where(c => c.IsActiveAndEnabled);

        /// <summary>Moves, hides, destroys and re-layers some colliders, and steps a frame.</summary>
        public void Churn()
        {
            for (var i = 0; i < All.Count; i++)
            {
                var c = All[i];
                if (c.IsDestroyed) continue;
                // Draws without a case leave the collider as it is, so changed and unchanged
                // colliders mix in the trees.
                switch (GameRandom.Range(0, 10))
                {
                    case 0: c.Transform.Position += RV(-6f, 6f); break;
                    case 1: c.Enabled = !c.Enabled; break;
                    case 2: c.SceneObject.Layer = GameRandom.Range(0, 4) * 4; break;
                    case 3: c.SceneObject.SetActive(!c.SceneObject.ActiveSelf); break;
                    case 4: SceneObject.Destroy(c.SceneObject); break;
                    case 5: c.Transform.LocalScale *= 1.5f; break;
                    case 6: c.IsTrigger = !c.IsTrigger; break;
                }
            }
            // The frame runs before the purge, so a collider whose destruction completes during it
            // leaves the reference list as well.
            Host.Step(0.02f);
            All.RemoveAll(c => c.IsDestroyed);
        }
    }

    /// <summary>
    /// The same filter the world should apply. Layer 8 gives the bit 0x100, which is in 0x1111. A
    /// trigger is refused only under Ignore, so the comparison counts on UseGlobal letting triggers
    /// through.
    /// </summary>
    private static bool Accepts(Collider c, int mask, QueryTriggerInteraction q) =>
        (mask & (1 << c.Layer)) != 0 && (!c.IsTrigger || q != QueryTriggerInteraction.Ignore);

    /// <summary>
    /// Goes round the trees altogether: each live collider tests the ray itself, and the hits are
    /// sorted by distance because the list order says nothing about it.
    /// </summary>
    private static List<RaycastHit> BruteRay(Scene s, Ray ray, float max, int mask, QueryTriggerInteraction q)
    {
        var hits = new List<RaycastHit>();
        foreach (var c in s.Live)
            if (Accepts(c, mask, q) && c.Raycast(ray, out var h, max)) hits.Add(h);
        return hits.OrderBy(h => h.Distance).ToList();
    }

    private static (Ray Ray, float Max, int Mask, QueryTriggerInteraction Q) RandomQuery()
    {
        var origin = new Vector3(GameRandom.Range(-30f, 30f), GameRandom.Range(-30f, 30f), GameRandom.Range(-30f, 30f));
        // Targets lie in a smaller cube than origins, so most rays head into the crowd. The
        // direction is passed on at its full length, not normalised.
        var target = new Vector3(GameRandom.Range(-15f, 15f), GameRandom.Range(-15f, 15f), GameRandom.Range(-15f, 15f));
        var max = GameRandom.Value < 0.3f ? float.PositiveInfinity : GameRandom.Range(1f, 60f);
        // The & belongs to the random branch only. A draw of 0x1234 becomes 0x1010, layers 4 and
        // 12; a draw of 2 becomes 0, a mask that must match nothing.
        var mask = GameRandom.Value < 0.5f ? PhysicsWorld.AllLayers : GameRandom.Range(1, 1 << 14) & 0x1111;
        var q = GameRandom.Value < 0.5f ? QueryTriggerInteraction.Ignore : QueryTriggerInteraction.UseGlobal;
        return (new Ray(origin, target - origin), max, mask, q);
    }

    [Theory]
    [InlineData(1, 60)]
    [InlineData(2, 300)]
    [InlineData(3, 900)]
    public void Ray_casts_match_a_loop_over_every_collider_as_the_scene_changes(int seed, int count)
    {
        var scene = new Scene(seed, count);
        // Kept small so that many rays have more hits than fit.
        var buffer = new RaycastHit[4];
        for (var round = 0; round < 4; round++)
        {
            for (var k = 0; k < 150; k++)
            {
                var (ray, max, mask, q) = RandomQuery();
                var expected = BruteRay(scene, ray, max, mask, q);
                var found = PhysicsWorld.Raycast(ray, out var hit, max, mask, q);
                Assert.Equal(expected.Count > 0, found);
                // Only the distance is compared, as two colliders at nearly the same distance may
                // come out either way.
                if (found) Assert.Equal(expected[0].Distance, hit.Distance, 3);

                var all = PhysicsWorld.RaycastAll(ray.Origin, ray.Direction, max, mask, q);
                Assert.Equal(expected.Select(h => h.Distance), all.Select(h => h.Distance), new Near());
                // Compared as sets for the same reason: near ties may swap places between the two
                // lists.
                Assert.True(expected.Select(h => h.Collider).ToHashSet().SetEquals(all.Select(h => h.Collider)));

                // A small buffer keeps the nearest hits, in order.
                var n = PhysicsWorld.RaycastNonAlloc(ray, buffer, max, mask, q);
                // With 9 hits expected the buffer takes 4, with 2 it takes 2.
                Assert.Equal(Math.Min(buffer.Length, expected.Count), n);
                Assert.Equal(expected.Take(n).Select(h => h.Distance), buffer.Take(n).Select(h => h.Distance), new Near());
            }
            scene.Churn();
        }
    }

    [Theory]
    [InlineData(4, 300)]
    [InlineData(5, 900)]
    public void Overlaps_match_a_loop_over_every_collider_as_the_scene_changes(int seed, int count)
    {
        var scene = new Scene(seed, count);
        // Larger than the biggest scene of 900, so the buffer cannot fill up and cut a result
        // short.
        var buffer = new Collider[1000];
        for (var round = 0; round < 4; round++)
        {
            for (var k = 0; k < 100; k++)
            {
                var centre = new Vector3(GameRandom.Range(-22f, 22f), GameRandom.Range(-22f, 22f), GameRandom.Range(-22f, 22f));
                var radius = GameRandom.Range(0f, 6f);
                var mask = GameRandom.Value < 0.5f ? PhysicsWorld.AllLayers : 0x1111;
                var q = GameRandom.Value < 0.5f ? QueryTriggerInteraction.Ignore : QueryTriggerInteraction.UseGlobal;

                // Sets are compared because an overlap query promises no order here.
                var expected = scene.Live.Where(c => Accepts(c, mask, q) && c.OverlapsSphere(centre, radius)).ToHashSet();
                var n = PhysicsWorld.OverlapSphereNonAlloc(centre, radius, buffer, mask, q);
                Assert.True(expected.SetEquals(buffer.Take(n)), $"sphere: {expected.Count} expected, {n} found");
                // The yes-or-no query must agree with the full one for the same sphere.
                Assert.Equal(expected.Count > 0, PhysicsWorld.CheckSphere(centre, radius, mask, q));

                var half = new Vector3(GameRandom.Range(0.1f, 5f), GameRandom.Range(0.1f, 5f), GameRandom.Range(0.1f, 5f));
                // A turned box has larger axis-aligned bounds than its own size, so this checks
                // that the tree search allows for the turn.
                var turn = MathUtil.Euler(new Vector3(GameRandom.Range(-90f, 90f), GameRandom.Range(-90f, 90f), 0f));
                var expectedBox = scene.Live.Where(c => Accepts(c, mask, q) && c.OverlapsBox(centre, half, turn)).ToHashSet();
                n = PhysicsWorld.OverlapBoxNonAlloc(centre, half, buffer, turn, mask, q);
                Assert.True(expectedBox.SetEquals(buffer.Take(n)), $"box: {expectedBox.Count} expected, {n} found");
            }
            scene.Churn();
        }
    }

    [Fact]
    public void A_full_overlap_buffer_stops_the_query_at_its_size()
    {
        var scene = new Scene(6, 200);
        var small = new Collider[3];
        // Positions lie within 20 of the origin on each axis, at most about 34.6 away, so a radius
        // of 50 reaches far more than three colliders.
        var n = PhysicsWorld.OverlapSphereNonAlloc(Vector3.Zero, 50f, small);
        Assert.Equal(3, n);
        // Also shows that each slot was filled, since a null would not be in the list.
        Assert.All(small, c => Assert.Contains(c, scene.All));
        Assert.Equal(0, PhysicsWorld.OverlapSphereNonAlloc(Vector3.Zero, 50f, Array.Empty<Collider>()));
        Assert.Equal(0, PhysicsWorld.RaycastNonAlloc(Vector3.Zero, Vector3.UnitX, Array.Empty<RaycastHit>()));
    }

    [Theory]
    [InlineData(float.NaN, 0f, 0f)]
    [InlineData(0f, float.PositiveInfinity, 0f)]
    [InlineData(0f, 0f, 0f)]
    public void A_ray_that_is_not_finite_or_has_no_direction_hits_nothing(float dx, float dy, float dz)
    {
        var scene = new Scene(7, 50);
        // Without colliders the misses below would prove nothing.
        Assert.NotEmpty(scene.All);
        var v = new Vector3(dx, dy, dz);
        Assert.False(PhysicsWorld.Raycast(Vector3.Zero, v, out _));
        Assert.Empty(PhysicsWorld.RaycastAll(Vector3.Zero, v));
        // Zero is a bad direction but a good origin, so the remaining checks are only for the NaN
        // and infinity rows, where the same vector serves as origin and centre.
        if (v == Vector3.Zero) return;
        Assert.False(PhysicsWorld.Raycast(v, Vector3.UnitX, out _));
        Assert.Empty(PhysicsWorld.OverlapSphere(v, 100f));
    }

    [Fact]
    public void A_collider_moved_under_a_moving_parent_is_found_where_it_went()
    {
        TestHost.Create();
        var parent = new SceneObject("Parent");
        var child = new SceneObject("Child");
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = new Vector3(0f, 0f, 5f);
        child.AddComponent<SphereCollider>();
        Assert.True(PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        // The centre is 5 away and the sphere's radius is 0.5, so the ray meets it at 4.5.
        Assert.Equal(4.5f, hit.Distance, 4);
        for (var i = 1; i <= 40; i++)
        {
            // Small steps stay inside the moving tree's margin, large ones leave it.
            parent.Transform.Position = new Vector3(0f, 0f, i * (i % 2 == 0 ? 0.05f : 1f));
            // No frame is stepped in between: the query itself must take in the parent's move,
            // though the child's own local position did not change. The parent jumps back and
            // forth, to 1, 0.1, 3, 0.2 and so on.
            Assert.True(PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
            Assert.Equal(parent.Transform.Position.Z + 4.5f, hit.Distance, 3);
        }
        // Doubling the parent's scale doubles the child's offset to 10 and its radius to 1. The
        // loop left the parent at 40 * 0.05 = 2, so the hit is at 11.
        parent.Transform.LocalScale = new Vector3(2f);
        Assert.True(PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitZ, out hit));
        Assert.Equal(parent.Transform.Position.Z + 10f - 1f, hit.Distance, 3);
    }

    // A moved collider goes back among the still ones once it stood still for a while, counted from its
    // own last move, whichever others move, come to rest or leave the world meanwhile.
    [Fact]
    public void Moved_colliders_settle_back_among_the_still_ones_each_after_its_own_last_move()
    {
        var (host, _) = TestHost.Create(frameSeconds: 0.02f);
        SphereCollider Ball(float x)
        {
            var c = new SceneObject("Ball").AddComponent<SphereCollider>();
            c.Transform.Position = new Vector3(x, 0f, 0f);
            return c;
        }
        var early = Ball(0f);
        var late = Ball(5f);
        var again = Ball(10f);
        var gone = Ball(15f);
        host.StepFrames(2);
        // New colliders must be among the still ones at the start, or the later checks would not
        // show a change caused by Nudge.
        Assert.All(new[] { early, late, again, gone }, c => Assert.Equal(TreeKind.Still, c.Tree));

        void Nudge(Collider c) => c.Transform.Position += new Vector3(0f, 0.5f, 0f);
        Nudge(early);
        host.StepFrames(10);
        Nudge(late);
        Nudge(again);
        Nudge(gone);
        host.StepFrames(5);
        // Its count starts over here, five steps after the first nudge, so it must settle later
        // than the one nudged beside it.
        Nudge(again);
        // Switched off while it still counts as moving; its leaving must not disturb the counts of
        // the others.
        gone.Enabled = false;
        host.StepFrames(11); // the early one stood still for 26 steps
        Assert.Equal(TreeKind.Still, early.Tree);
        // At this point this one has stood still for 16 steps and the one moved again for 11.
        Assert.Equal(TreeKind.Moving, late.Tree);
        Assert.Equal(TreeKind.Moving, again.Tree);
        gone.Enabled = true;
        Nudge(gone);
        host.StepFrames(10); // the late one: 26 steps
        Assert.Equal(TreeKind.Still, late.Tree);
        // 21 steps are still too few, while 26 are enough, so the limit lies between them.
        Assert.Equal(TreeKind.Moving, again.Tree);
        host.StepFrames(5); // the one moved again: 26 steps since
        Assert.Equal(TreeKind.Still, again.Tree);
        // A collider that was off and on again must be found at its new place, whichever tree
        // holds it.
        Assert.True(PhysicsWorld.CheckSphere(gone.Transform.Position, 0.1f));
        host.StepFrames(30);
        Assert.All(new[] { early, late, again, gone }, c => Assert.Equal(TreeKind.Still, c.Tree));
        // Two balls stand on this line, at x = 0 and x = 5, both lifted by one nudge of 0.5; the
        // nearer must win.
        Assert.True(PhysicsWorld.Raycast(new Vector3(-5f, 0.5f, 0f), Vector3.UnitX, out var hit));
        Assert.Same(early, hit.Collider);

        // With none left moving, the next to move settles in its turn too.
        Nudge(late);
        host.StepFrames(20);
        Assert.Equal(TreeKind.Moving, late.Tree);
        host.StepFrames(10);
        Assert.Equal(TreeKind.Still, late.Tree);
    }

    private struct Recorder(List<Collider> into, int stopAfter) : IBoxVisitor
    {
        /// <summary>
        /// Returning false ends the walk. With a limit of 1 the first collider is recorded and the
        /// walk stops right after it.
        /// </summary>
        public bool Visit(Collider c)
        {
            into.Add(c);
            return into.Count < stopAfter;
        }
    }

    // The contact search takes what the tree gives in the order it gives it: the copy made for ray casts
    // must hand out the same leaves in the same order as the tree itself, or bodies would settle otherwise.
    [Theory]
    [InlineData(8, 40, 0f)]
    [InlineData(9, 700, 0f)]
    [InlineData(10, 700, 0.2f)]
    public void Overlaps_walk_the_same_leaves_in_the_same_order_before_and_after_a_ray_cast(int seed, int count, float margin)
    {
        var scene = new Scene(seed, count);
        // A tree apart from the world's own, so that only this test inserts, moves and casts in
        // it.
        var tree = new AabbTree(margin);
        var leaves = new List<int>();
        foreach (var c in scene.All)
        {
            var (min, max) = c.WorldBounds;
            // Entry i is the leaf of collider i in the scene's list; the loop below relies on the
            // two staying in step.
            leaves.Add(tree.Insert(c, min, max));
        }
        for (var i = 0; i < leaves.Count; i += 5)
        {
            // Some leaves leave their fattened boxes, some are taken out: the tree is rebalanced under them.
            var (min, max) = scene.All[i].WorldBounds;
            var shift = new Vector3(GameRandom.Range(-3f, 3f), 0f, GameRandom.Range(-3f, 3f));
            // Of every fifth leaf, 0, 15, 30 and so on are removed, while 5, 10, 20 and so on are
            // shifted. Each index comes up once, so a removed leaf is not used again.
            if (i % 15 == 0) tree.Remove(leaves[i]);
            else tree.Update(leaves[i], min + shift, max + shift, shift);
        }
        // One of the three runs also covers a tree that was rebuilt as a whole.
        if (seed == 9) tree.Rebuild();
        var queries = new List<(Vector3 Min, Vector3 Max, int Stop)>();
        for (var k = 0; k < 200; k++)
        {
            var centre = new Vector3(GameRandom.Range(-22f, 22f), GameRandom.Range(-22f, 22f), GameRandom.Range(-22f, 22f));
            var half = new Vector3(GameRandom.Range(0f, 8f), GameRandom.Range(0f, 8f), GameRandom.Range(0f, 8f));
            // Every fourth query stops after a few leaves, which checks that breaking off early
            // also yields the same leaves.
            queries.Add((centre - half, centre + half, k % 4 == 0 ? GameRandom.Range(1, 6) : int.MaxValue));
        }
        // Comparisons with NaN are false, so a changed form of the box test could answer
        // differently here; both walks must agree on this box too.
        queries.Add((new Vector3(float.NaN), new Vector3(float.NaN), int.MaxValue));
        List<Collider> Walk((Vector3 Min, Vector3 Max, int Stop) q)
        {
            var found = new List<Collider>();
            var visitor = new Recorder(found, q.Stop);
            tree.Overlap(q.Min, q.Max, ref visitor);
            return found;
        }
        // ToList makes the walks run now. Left lazy, they would run after the ray cast, and the
        // test would compare the copy with itself.
        var before = queries.Select(Walk).ToList();
        // Guards against an empty proof: order means something only when a walk meets several
        // leaves.
        Assert.Contains(before, found => found.Count > 3);

        var ray = new NearestHit();
        var reach = float.PositiveInfinity;
        tree.Raycast(new Vector3(-40f, 0.5f, 0.3f), Vector3.UnitX, ref reach, ref ray); // makes the copy
        var after = queries.Select(Walk).ToList();
        // Lists are compared element by element, so a different order fails as well as a different
        // set.
        for (var k = 0; k < queries.Count; k++) Assert.Equal(before[k], after[k]);
    }

    /// <summary>
    /// Takes no hit and leaves maxDistance alone, so the reach stays infinite and the cast is not
    /// shortened; the cast matters only for its effect on the tree.
    /// </summary>
    private struct NearestHit : IRayVisitor
    {
        public void Visit(Collider c, ref float maxDistance) { }
    }

    // Ray casts pass over the parts of a tree that hold none of the mask's layers; a collider moved to
    // another layer must be found on it by the very next cast, in whichever tree it lies.
    [Theory]
    [InlineData("still")]
    [InlineData("moving")]
    [InlineData("free")]
    public void A_collider_moved_to_another_layer_is_found_on_its_new_layer_at_once(string tree)
    {
        var (host, _) = TestHost.Create(frameSeconds: 0.02f);
        var wall = new SceneObject("Wall") { Layer = 3 };
        wall.Transform.Position = new Vector3(0f, 0f, 10f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 1f);
        var target = new SceneObject("Target") { Layer = 4 };
        target.Transform.Position = new Vector3(0f, 0f, 5f);
        target.AddComponent<BoxCollider>();
        // Gravity is off so that the body does not fall out of the ray's path during the step.
        if (tree == "free") target.AddComponent<Rigidbody>().UseGravity = false;
        host.Step(0.02f);
        // Too small a move to leave the ray's path, made after the step so that the cast meets a
        // collider that has just moved.
        if (tree == "moving") target.Transform.Position += new Vector3(0f, 0.01f, 0f);
        Assert.True(PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit, 50f, 1 << 4));
        Assert.Same(target, hit.SceneObject);
        // Neither layer 5's cast nor layer 3's meets the target while it is on layer 4.
        Assert.False(PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 50f, 1 << 5));
        // The target stands in front of the wall, but its layer is not in the mask, so the ray
        // must pass through to the wall.
        Assert.True(PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 50f, 1 << 3));
        Assert.Same(wall, hit.SceneObject);

        // No frame is stepped before the next cast, so layer data kept in the tree must already be
        // up to date.
        target.Layer = 5;
        Assert.True(PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 50f, 1 << 5));
        Assert.Same(target, hit.SceneObject);
        // The unit box centred at 5 has its near face at 4.5.
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.False(PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 50f, 1 << 4));
        wall.Layer = 5;
        // The wall now shares the layer, so both must be reported.
        Assert.Equal(2, PhysicsWorld.RaycastAll(Vector3.Zero, Vector3.UnitZ, 50f, 1 << 5).Length);
    }

    private sealed class Near : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-3f;
        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code; one constant for
        /// all of them keeps that rule.
        /// </summary>
        public int GetHashCode(float v) => 0;
    }
}
