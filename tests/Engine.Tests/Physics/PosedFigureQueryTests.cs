/*
 * Checks that world queries give the same answers as asking each collider directly, even while the
 * colliders of moving bones are still waiting to be brought up to date. World builds a seeded
 * scene of figures and optional walls, Animate poses the figures, and the tests then query
 * PhysicsWorld and compare with Nearest or with a collider's own test. Order matters throughout:
 * the world has to be asked first, because asking the colliders refreshes them and would hide a
 * stale answer. Waiting counts the colliders still put off, and the tests assert on it so that
 * they cannot pass without having met that case.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Scene;

namespace Engine.Tests.Physics;

/// <summary>
/// Posed figures' bones are turned every frame, and their colliders catch up only when a query comes
/// near: queries must still answer as a loop over every collider, fresh, would.
/// </summary>
[Collection(HostCollection.Name)]
public class PosedFigureQueryTests
{
    /// <summary>
    /// Layer numbers, not masks: a query needs the bit, so FigureLayer 12 becomes 1 &lt;&lt; 12,
    /// which is 4096.
    /// </summary>
    private const int FigureLayer = 12;
    private const int OtherLayer = 14;
    private const int WallLayer = 18;

    /// <summary>
    /// A six-bone figure. Bones and Colliders run in step, in the order of creation: 0 hips, 1
    /// spine, 2 arm, 3 forearm, 4 leg, 5 shin. The tests pick bones by these numbers and cast some
    /// colliders to a shape, so reordering the constructor's calls breaks them.
    /// </summary>
    private sealed class Figure
    {
        public readonly SceneObject Root;
        public readonly Ragdoll Ragdoll;
        public readonly List<Transform> Bones = new();
        public readonly List<Collider> Colliders = new();

        public Figure(string name, Vector3 position)
        {
            Root = new SceneObject(name) { Layer = FigureLayer };
            Root.Transform.Position = position;
            // Has to exist before the first bone, since Bone registers particles, a link and a
            // body with it.
            Ragdoll = Root.AddComponent<Ragdoll>();
            var hips = Bone(Root.Transform, "Hips", new Vector3(0f, 0.95f, 0f), box: new Vector3(0.34f, 0.2f, 0.22f));
            var spine = Bone(hips, "Spine", new Vector3(0f, 0.15f, 0f), box: new Vector3(0.4f, 0.46f, 0.24f));
            var arm = Bone(spine, "Arm", new Vector3(0.26f, 0.4f, 0f), capsule: (0.055f, 0.32f));
            Bone(arm, "Forearm", new Vector3(0f, -0.3f, 0f), capsule: (0.045f, 0.28f));
            var leg = Bone(hips, "Leg", new Vector3(0.1f, -0.02f, 0f), capsule: (0.075f, 0.46f));
            Bone(leg, "Shin", new Vector3(0f, -0.45f, 0f), capsule: (0.06f, 0.44f));
            // Bones are scene objects of their own and are made without a layer, so the root's
            // layer is given to them here.
            foreach (var t in Bones) t.SceneObject.Layer = FigureLayer;
        }

        /// <summary>
        /// Give either a box or a capsule: with neither, reading the capsule's value throws, and
        /// with both the box wins. The offset is in the parent's space, so turning a parent carries
        /// its children along.
        /// </summary>
        private Transform Bone(Transform parent, string name, Vector3 offset, Vector3? box = null, (float Radius, float Height)? capsule = null)
        {
            var bone = new SceneObject(Root.Name + name);
            bone.Transform.SetParent(parent, false);
            bone.Transform.LocalPosition = offset;
            Collider c;
            if (box is { } size)
            {
                var b = bone.AddComponent<BoxCollider>();
                b.Size = size;
                // Raised by a quarter of the height, so most of the box is above the joint: the
                // spine, 0.46 high, reaches from 0.115 below it to 0.345 above.
                b.Center = new Vector3(0f, size.Y / 4f, 0f);
                c = b;
            }
            else
            {
                var k = bone.AddComponent<CapsuleCollider>();
                k.Radius = capsule!.Value.Radius;
                k.Height = capsule.Value.Height;
                // Hangs the capsule from its joint: the forearm, 0.28 high, reaches from the joint
                // down to 0.28 below it, so a turn swings it like a limb.
                k.Center = new Vector3(0f, -capsule.Value.Height / 2f, 0f);
                c = k;
            }
            var a = Ragdoll.AddParticle(bone.Transform, Vector3.Zero, 0.05f);
            var z = Ragdoll.AddParticle(bone.Transform, new Vector3(0f, 0.2f, 0f), 0.05f);
            Ragdoll.AddLink(a, z);
            var body = bone.AddComponent<Rigidbody>();
            // Kinematic, so that the pose comes from Animate and not from the simulation until a
            // test lets the ragdoll go.
            body.IsKinematic = true;
            Ragdoll.AddBone(body, a, z);
            Bones.Add(bone.Transform);
            Colliders.Add(c);
            return bone.Transform;
        }

        /// <summary>What an animator does to a figure in a frame: every bone turned a little, the root walked on.</summary>
        public void Animate(int frame, float speed)
        {
            // Angles are set from the frame number, not added up, so a given frame gives the same
            // pose on each run. The index shifts the phase from bone to bone, and the swings stay
            // within 70, 40 and 30 degrees.
            for (var i = 0; i < Bones.Count; i++)
                Bones[i].LocalEulerAngles = new Vector3(MathF.Sin(frame * 0.31f + i) * 70f, MathF.Cos(frame * 0.17f + i) * 40f, MathF.Sin(frame * 0.23f - i) * 30f);
            Root.Transform.Position += new Vector3(speed, 0f, speed * 0.5f);
        }
    }

    /// <summary>
    /// The seed fixes the placement here and also the tests' later random draws, so adding or
    /// removing a draw changes everything that follows it. The returned list holds the figures'
    /// colliders first, then the walls.
    /// </summary>
    private static (Engine.Hosting.GameHost Host, List<Figure> Figures, List<Collider> All) World(int seed, int figures, int walls = 30)
    {
        var (host, _) = TestHost.Create(frameSeconds: 0.02f);
        GameRandom.SetSeed(seed);
        var all = new List<Collider>();
        var list = new List<Figure>();
        for (var i = 0; i < figures; i++)
        {
            var f = new Figure("F" + i, new Vector3(GameRandom.Range(-12f, 12f), GameRandom.Range(-2f, 2f), GameRandom.Range(-12f, 12f)));
            list.Add(f);
            all.AddRange(f.Colliders);
        }
        for (var i = 0; i < walls; i++)
        {
            // Odd walls share the figures' layer, so a query for figures alone also meets boxes
            // that stand still.
            var wall = new SceneObject("W" + i) { Layer = i % 2 == 0 ? WallLayer : FigureLayer };
            wall.Transform.Position = new Vector3(GameRandom.Range(-15f, 15f), GameRandom.Range(-3f, 3f), GameRandom.Range(-15f, 15f));
            var box = wall.AddComponent<BoxCollider>();
            box.Size = new Vector3(GameRandom.Range(0.2f, 3f), GameRandom.Range(0.2f, 3f), GameRandom.Range(0.2f, 3f));
            all.Add(box);
        }
        host.Step(0.02f);
        return (host, list, all);
    }

    /// <summary>
    /// The filter a query is expected to apply: the collider is active and its layer's bit is in
    /// the mask. Triggers are not considered, as none are made here.
    /// </summary>
    private static bool Accepts(Collider c, int mask) => c.IsActiveAndEnabled && (mask & (1 << c.Layer)) != 0;

    /// <summary>
    /// A non-null DeferredIn marks a collider whose update has been put off.
    /// </summary>
    private static int Waiting(IEnumerable<Collider> colliders) => colliders.Count(c => c.DeferredIn != null);

    // Rays aimed at figures, some passing just beside them, on masks that take in or leave out the figures.
    private static (Ray Ray, float Max, int Mask) AimedRay(List<Figure> figures)
    {
        var target = figures[GameRandom.Range(0, figures.Count)].Root.Transform.Position +
                     new Vector3(GameRandom.Range(-1.5f, 1.5f), GameRandom.Range(-0.5f, 2.5f), GameRandom.Range(-1.5f, 1.5f));
        var origin = new Vector3(GameRandom.Range(-30f, 30f), GameRandom.Range(-5f, 20f), GameRandom.Range(-30f, 30f));
        // About three in ten rays have no limit. The others reach 0.8 to 1.2 times the distance to
        // the target, so with a target 20 away some stop at 16, short of it, and some go on to 24.
        var max = GameRandom.Value < 0.3f ? float.PositiveInfinity : Vector3.Distance(origin, target) * GameRandom.Range(0.8f, 1.2f);
        // The OtherLayer and WallLayer mask meets figures only after a test has moved them to
        // OtherLayer; until then it checks that they are left out.
        var mask = GameRandom.Range(0, 4) switch
        {
            0 => 1 << WallLayer,
            1 => 1 << FigureLayer,
            2 => (1 << OtherLayer) | (1 << WallLayer),
            _ => PhysicsWorld.AllLayers,
        };
        return (new Ray(origin, target - origin), max, mask);
    }

    [Theory]
    [InlineData(1, 6)]
    [InlineData(2, 20)]
    public void Queries_among_animated_figures_match_a_loop_over_every_fresh_collider(int seed, int figures)
    {
        var (host, list, all) = World(seed, figures);
        var queries = new List<(Ray Ray, float Max, int Mask)>();
        var hits = new List<(bool Found, float Distance, Collider? Collider)>();
        var spheres = new List<(Vector3 Centre, float Radius, int Mask, HashSet<Collider> Found)>();
        // Larger than the biggest scene, 20 figures of 6 bones plus 30 walls, which is 150
        // colliders, so an overlap result is not cut short.
        var buffer = new Collider[256];
        var waited = 0;
        for (var frame = 0; frame < 40; frame++)
        {
            // ToList is needed: a lazy sequence would read the positions after the figures had
            // moved.
            var was = list.Select(f => f.Root.Transform.Position).ToList();
            // Five frames of slow walking alternate with five of fast, so a figure both stays near
            // its last known place and leaves it quickly.
            foreach (var f in list) f.Animate(frame, frame % 10 < 5 ? 0.04f : 0.6f);
            // A sudden jump of 7 units, far more than a frame's walk.
            if (frame % 4 == 1) list[frame % list.Count].Root.Transform.Position += new Vector3(0f, 0f, 7f);
            // Now and then a bone is stretched, a shape resized or a figure moved to another layer, all with no turn.
            if (frame % 7 == 3) list[frame % list.Count].Bones[2].LocalPosition += new Vector3(0f, 0.8f, 0f);
            // The scale is set, not multiplied. The frames that get here, 4, 13, 22 and 31, all
            // leave 1 when divided by 3, so it is 2 each time.
            if (frame % 9 == 4) list[(frame + 1) % list.Count].Bones[3].LocalScale = new Vector3(1f + frame % 3);
            // Collider 5 is the shin, a capsule, which the cast relies on. The height grows by
            // another 1.5 if the same figure comes up again.
            if (frame % 11 == 5) ((CapsuleCollider)list[(frame + 2) % list.Count].Colliders[5]).Height += 1.5f;
            if (frame % 13 == 6)
                foreach (var t in list[(frame + 3) % list.Count].Bones) t.SceneObject.Layer = t.SceneObject.Layer == FigureLayer ? OtherLayer : FigureLayer;

            // The world answers first: a loop over the colliders brings each of them up to date.
            queries.Clear();
            hits.Clear();
            spheres.Clear();
            for (var k = 0; k < 10; k++)
            {
                // About figures as they stand, and where they stood a frame ago.
                var i = GameRandom.Range(0, list.Count);
                // The first five spheres look where figures are now, and the rest where they were
                // before this frame's move, to catch both a missed arrival and a leftover.
                var centre = (k < 5 ? list[i].Root.Transform.Position : was[i]) + new Vector3(GameRandom.Range(-1f, 1f), 1f, GameRandom.Range(-1f, 1f));
                var radius = GameRandom.Range(0.1f, 1.2f);
                var mask = k % 2 == 0 ? PhysicsWorld.AllLayers : 1 << OtherLayer;
                var n = PhysicsWorld.OverlapSphereNonAlloc(centre, radius, buffer, mask);
                // Copied into a set at once, because the next query overwrites the buffer.
                spheres.Add((centre, radius, mask, buffer.Take(n).ToHashSet()));
            }

            for (var k = 0; k < 40; k++)
            {
                var q = AimedRay(list);
                queries.Add(q);
                var found = PhysicsWorld.Raycast(q.Ray, out var hit, q.Max, q.Mask, QueryTriggerInteraction.Collide);
                hits.Add((found, hit.Distance, found ? hit.Collider : null));
                // Counted after each ray, before the comparison below refreshes the colliders and
                // brings the number down.
                waited = Math.Max(waited, Waiting(all));
            }
            for (var k = 0; k < queries.Count; k++)
            {
                var (ray, max, mask) = queries[k];
                var (nearest, best) = Nearest(all, ray, max, mask);
                Assert.Equal(nearest != null, hits[k].Found);
                if (nearest == null) continue;
                // Compared with no tolerance: the world's answer has to be the same float that the
                // collider itself gives.
                Assert.Equal(best, hits[k].Distance);
                Assert.Same(nearest, hits[k].Collider);
            }
            foreach (var (centre, radius, mask, found) in spheres)
                Assert.True(all.Where(c => Accepts(c, mask) && c.OverlapsSphere(centre, radius)).ToHashSet().SetEquals(found), $"sphere at {centre}");
            host.Step(0.02f);
        }
        // The case under test happened: figures' bones were left waiting while queries went elsewhere.
        Assert.True(waited > 0);
    }

    // What may change about a waiting figure with no turn, and the bone whose collider the ray must find there.
    // A ray where the bone went finds it before anything else refreshed the figure; one where it was
    // first must not meet what it left behind.
    [Theory]
    [InlineData("stretched", 3, false)]
    [InlineData("stretched", 3, true)]
    [InlineData("scaled", 3, false)]
    [InlineData("resized", 5, false)]
    [InlineData("re-layered", 1, false)]
    [InlineData("carried off", 1, false)]
    [InlineData("carried off", 1, true)]
    public void A_ray_finds_a_waiting_bone_where_a_change_took_it(string change, int bone, bool lookBackFirst)
    {
        var (host, list, all) = World(5, 1, walls: 0);
        var figure = list[0];
        for (var frame = 0; frame < 3; frame++)
        {
            figure.Animate(frame, 0.05f);
            host.Step(0.02f);
        }
        figure.Animate(3, 0.05f);
        // Lets the world take note of the new pose without running a whole step, which leaves
        // bones waiting.
        PhysicsWorld.Sync();
        Assert.True(Waiting(all) > 0);
        // Where the world last knew the bone to be.
        var before = (figure.Colliders[bone].BoundsMin + figure.Colliders[bone].BoundsMax) / 2f;
        var mask = 1 << FigureLayer;
        // A query far off weighs the figure up without refreshing it.
        Assert.False(PhysicsWorld.Raycast(new Vector3(0f, 60f, 0f), Vector3.UnitY, out _, 10f, mask | (1 << OtherLayer)));
        Assert.True(Waiting(all) > 0);
        switch (change)
        {
            case "stretched": figure.Bones[bone].LocalPosition = new Vector3(0f, -4f, 0f); break;
            case "scaled": figure.Bones[bone].LocalScale = new Vector3(8f); break;
            case "resized":
                // Works for bone 5 only, the shin. A height of 8 centred 4 below the joint keeps
                // the top at the joint and stretches the capsule down.
                var shin = (CapsuleCollider)figure.Colliders[bone];
                shin.Height = 8f;
                shin.Center = new Vector3(0f, -4f, 0f);
                break;
            case "re-layered":
                foreach (var t in figure.Bones) t.SceneObject.Layer = OtherLayer;
                // The mask follows the figure, so both rays below look on its new layer.
                mask = 1 << OtherLayer;
                break;
            default: figure.Root.Transform.Position += new Vector3(9f, 0f, 0f); break;
        }
        // Aimed from the side at the middle of the bone's shape as it stands now, and where it stood before;
        // the world answers before a loop over the colliders brings them up to date.
        var c = figure.Colliders[bone];
        // Goes through the transform, so it takes in the bone's new place, turn and scale as well
        // as a changed Center.
        var target = c.Transform.TransformPoint(c.Center);
        var origin = target + new Vector3(0f, 0.01f, -25f);
        var oldOrigin = before + new Vector3(0f, 0.01f, -25f);
        var atOld = false;
        RaycastHit oldHit = default;
        // One of this line and its twin below runs. Whichever ray goes first meets the figure
        // while it is still waiting, so the flag chooses which question is put to the stale state.
        if (lookBackFirst) atOld = PhysicsWorld.Raycast(oldOrigin, before - oldOrigin, out oldHit, 50f, mask);
        Assert.True(PhysicsWorld.Raycast(origin, target - origin, out var hit, 50f, mask));
        if (!lookBackFirst) atOld = PhysicsWorld.Raycast(oldOrigin, before - oldOrigin, out oldHit, 50f, mask);

        var (nearest, distance) = Nearest(all, new Ray(origin, target - origin), 50f, mask);
        Assert.Same(nearest, hit.Collider);
        Assert.Equal(distance, hit.Distance);
        var (atOldNearest, _) = Nearest(all, new Ray(oldOrigin, before - oldOrigin), 50f, mask);
        Assert.Equal(atOldNearest != null, atOld);
        Assert.Same(atOldNearest, atOld ? oldHit.Collider : null);
    }

    /// <summary>
    /// The reference answer, by brute force. On a tie the earlier collider in the list is kept, and
    /// with no hit it returns null and infinity.
    /// </summary>
    private static (Collider? Nearest, float Distance) Nearest(List<Collider> all, Ray ray, float max, int mask)
    {
        var best = float.PositiveInfinity;
        Collider? nearest = null;
        foreach (var c in all)
            if (Accepts(c, mask) && c.Raycast(ray, out var h, max) && h.Distance < best) { best = h.Distance; nearest = c; }
        return (nearest, best);
    }

    [Fact]
    public void A_figure_that_stopped_moving_settles_where_it_stands_and_is_still_hit_there()
    {
        var (host, list, all) = World(3, 1);
        var figure = list[0];
        for (var frame = 0; frame < 10; frame++)
        {
            figure.Animate(frame, 0.1f);
            host.Step(0.02f);
        }
        Assert.True(Waiting(all) > 0);
        // Left alone for longer than a moved collider needs to settle, with no query near it.
        host.StepFrames(40);
        Assert.Equal(0, Waiting(all));
        var spine = figure.Colliders[1];
        var (min, max) = spine.WorldBounds;
        var centre = (min + max) / 2f;
        var origin = centre + new Vector3(0f, 0f, -20f);
        // The layer also holds odd walls and the other bones, so the equal distances below need
        // the spine to be the first thing hit, which rests on how seed 3 places the scene.
        Assert.True(PhysicsWorld.Raycast(origin, Vector3.UnitZ, out var hit, 40f, 1 << FigureLayer));
        Assert.True(spine.Raycast(new Ray(origin, Vector3.UnitZ), out var own, 40f));
        Assert.Equal(own.Distance, hit.Distance);
    }

    [Fact]
    public void A_figure_that_goes_limp_while_its_bones_wait_is_hit_where_it_falls()
    {
        var (host, list, all) = World(6, 3, walls: 0);
        for (var frame = 0; frame < 4; frame++)
        {
            foreach (var f in list) f.Animate(frame, 0.05f);
            host.Step(0.02f);
        }
        Assert.True(Waiting(all) > 0);
        var figure = list[1];
        // Let go while its bones still wait. Animate goes on writing this figure's angles too,
        // before each step.
        figure.Ragdoll.IsKinematic = false;
        for (var frame = 0; frame < 30; frame++)
        {
            foreach (var f in list) f.Animate(frame, 0.05f);
            host.Step(0.02f);
            // Horizontal rays through where each of the falling figure's bones now is.
            foreach (var c in figure.Colliders)
            {
                var target = c.Transform.TransformPoint(c.Center);
                // Starts 20 to the side with a reach of 40. Another figure may stand in between,
                // so the expected hit is the nearest of all colliders and not the bone aimed at.
                var ray = new Ray(target + new Vector3(-20f, 0f, 0.01f), Vector3.UnitX);
                var found = PhysicsWorld.Raycast(ray, out var hit, 40f, 1 << FigureLayer);
                var (nearest, distance) = Nearest(all, ray, 40f, 1 << FigureLayer);
                Assert.Equal(nearest != null, found);
                if (!found) continue;
                Assert.Same(nearest, hit.Collider);
                Assert.Equal(distance, hit.Distance);
            }
        }
    }

    [Fact]
    public void A_body_dropped_onto_a_posed_figure_lands_on_its_bones()
    {
        var (host, list, _) = World(4, 1, walls: 0);
        var figure = list[0];
        // Still turning a little every frame, as an idle pose does.
        var top = figure.Colliders[1].WorldBounds.Max.Y;
        var box = new SceneObject("Crate");
        // The root's height cancels out, so the crate's centre starts 1.5 above the spine's top
        // and its underside 1.35 above.
        box.Transform.Position = figure.Root.Transform.Position + new Vector3(0f, top - figure.Root.Transform.Position.Y + 1.5f, 0f);
        box.AddComponent<BoxCollider>().Size = new Vector3(0.3f);
        var body = box.AddComponent<Rigidbody>();
        // 120 frames are 2.4 seconds, while the fall takes about half a second, which leaves time
        // to settle.
        for (var frame = 0; frame < 120; frame++)
        {
            foreach (var t in figure.Bones) t.LocalEulerAngles = new Vector3(0f, 0f, MathF.Sin(frame * 0.2f) * 0.5f);
            host.Step(0.02f);
        }
        // It came to rest on the spine's top, not through it.
        Assert.InRange(box.Transform.Position.Y, top, top + 0.5f);
        Assert.True(body.Velocity.Length() < 0.5f);
    }
}
