/*
 * Checks how glass panes and breakable walls arm themselves, break and release their pieces. Pane
 * and Wall build the targets and Bomb a bare explosive; most tests pass these straight to Shoot or
 * Explode, and the last one goes through ExplosionManager. Order matters: a pane needs Init, then
 * Enable, then time to become active before bullets and blasts affect it, and a wall needs Init
 * and Enable before a blast can break it. ImmediatelyEnable, called before Enable, removes the
 * pane's wait.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;
using Engine.Timing;
using Game.ChunkElements;
using Game.Content;

namespace Game.Tests.Combat.Explosions;

[Collection(HostCollection.Name)]
public sealed class GlassAndWallTests : IDisposable
{
    private readonly ShootingSandbox _sandbox = new();

    public void Dispose() => _sandbox.Dispose();

    /// <summary>
    /// The pane comes back initialised but not enabled, so it is still unarmed and a test decides
    /// how it becomes active.
    /// </summary>
    private static (ActivatedGlass Glass, GlassDestroyer Destroyer) Pane(Vector3 at)
    {
        var pane = new SceneObject("Glass") { Layer = Layers.Soft };
        pane.Transform.Position = at;
        var destroyer = BreakableContent.MakeGlass(pane, new Vector2(2f, 1.5f), 0.05f, new Color(0.5f, 0.7f, 0.9f, 0.4f));
        var glass = pane.GetComponent<ActivatedGlass>()!;
        glass.Init();
        return (glass, destroyer);
    }

    /// <summary>
    /// The small radius of 1.2 lets a blast reach part of a wall and leave the rest standing.
    /// </summary>
    private static Explosive Bomb(Vector3 at, bool destroyWalls = true)
    {
        var obj = new SceneObject("Bomb");
        obj.Transform.Position = at;
        var bomb = obj.AddComponent<Explosive>();
        bomb.ExplosionRadius = 1.2f;
        bomb.ExplosionForce = 500f;
        bomb.DestroyWalls = destroyWalls;
        return bomb;
    }

    [Fact]
    public void A_pane_waits_out_its_delay_in_real_time_even_in_slow_motion_before_bullets_and_blasts_break_it()
    {
        var (glass, destroyer) = Pane(Vector3.Zero);
        // At a tenth of normal speed, the 122 frames stepped below are about 2 s of real time but
        // only 0.2 s of game time. A delay counted in game time would therefore still be running
        // when the pane is expected to be active.
        Time.TimeScale = 0.1f;
        glass.Enable();
        _sandbox.Frames(60); // one real second
        destroyer.Shoot(10f, Vector3.Zero, Vector3.UnitZ);
        // The bomb is 1 unit away, inside its radius of 1.2, so the pane survives because it is
        // not active yet and not because it is out of reach.
        destroyer.Explode(Bomb(new Vector3(0f, 0f, -1f)), ExplosionManager.ReachRadius);
        Assert.False(destroyer.IsBroken);
        _sandbox.Frames(62);
        Assert.True(destroyer.IsActive);
        destroyer.Shoot(10f, Vector3.Zero, Vector3.UnitZ);
        Assert.True(destroyer.IsBroken);
        Assert.All(destroyer.Pieces, p => Assert.True(p.SceneObject.ActiveInHierarchy));
    }

    [Fact]
    public void A_pane_of_the_first_chunk_fades_in_as_soon_as_it_is_enabled()
    {
        var (glass, destroyer) = Pane(Vector3.Zero);
        glass.ImmediatelyEnable();
        glass.Enable();
        _sandbox.Frames(2);
        Assert.True(destroyer.IsActive);
        Assert.True(glass.CurrentOpacity > 0f);
        _sandbox.Frames(60);
        Assert.Equal(1f, glass.CurrentOpacity);
        Assert.False(glass.IsAnimating);
    }

    [Fact]
    public void An_unarmed_pane_still_shatters_when_a_body_hits_it_hard()
    {
        var (_, destroyer) = Pane(Vector3.Zero);
        var collider = destroyer.HitCollider!;
        var contact = new ContactPoint(Vector3.Zero, -Vector3.UnitZ, 0f, collider, collider);
        // Collisions bypass the arming that shots and blasts need. The two hits differ only in
        // strength, which puts the breaking limit above 40 and no higher than 60.
        destroyer.OnCollisionEnter(new Collision(collider, collider, new Vector3(0f, 0f, 40f), Vector3.Zero, new[] { contact }));
        Assert.False(destroyer.IsBroken);
        destroyer.OnCollisionEnter(new Collision(collider, collider, new Vector3(0f, 0f, 60f), Vector3.Zero, new[] { contact }));
        Assert.True(destroyer.IsBroken);
    }

    [Fact]
    public void With_half_pieces_on_seven_shards_keep_the_first_three_even_ones()
    {
        GlobalSettings.PerformanceHalfPieces = true;
        var pane = new SceneObject("Glass");
        var root = new SceneObject("Shards");
        root.Transform.SetParent(pane.Transform, false);
        var shards = Enumerable.Range(0, 7).Select(i =>
        {
            var shard = new SceneObject("Shard" + i);
            shard.Transform.SetParent(root.Transform, false);
            shard.AddComponent<Rigidbody>();
            return shard.AddComponent<GlassPiece>();
        }).ToList();
        var destroyer = pane.AddComponent<GlassDestroyer>();
        destroyer.PiecesRoot = root;
        // Half of seven rounds down to three, filled from the even indexes 0, 2 and 4. Shard 6 is
        // even too, but the quota is full by then, so it is switched off with the odd ones.
        Assert.Equal(new[] { shards[0], shards[2], shards[4] }, destroyer.Pieces);
        Assert.Equal(new[] { true, false, true, false, true, false, false }, shards.Select(s => s.SceneObject.ActiveSelf).ToArray());
    }

    [Theory]
    [InlineData(false, 12)]
    [InlineData(true, 6)]
    public void A_pane_cuts_its_shards_only_when_it_breaks_and_keeps_the_half_pieces_rule(bool halfPieces, int kept)
    {
        GlobalSettings.PerformanceHalfPieces = halfPieces;
        var (glass, destroyer) = Pane(Vector3.Zero);
        glass.ImmediatelyEnable();
        glass.Enable();
        _sandbox.Frames(2);
        // Shards are not made in advance: the root stays empty until the pane breaks.
        Assert.Empty(destroyer.PiecesRoot!.Transform.Children);
        destroyer.Shoot(10f, Vector3.Zero, Vector3.UnitZ);
        // The full set is created even with half pieces on. The setting only reduces what Pieces
        // holds, from 12 to 6, so the child count and Pieces.Count may differ.
        Assert.Equal(BreakableContent.ShardMeshes(new Vector2(2f, 1.5f), 0.05f).Count, destroyer.PiecesRoot.Transform.Children.Count);
        Assert.Equal(kept, destroyer.Pieces.Count);
        Assert.All(destroyer.Pieces, p => Assert.True(p.SceneObject.ActiveInHierarchy));
        _sandbox.Frames(2);
        // The shards carry on in the direction of the shot, +Z, once physics has had a couple of
        // frames to apply the push.
        Assert.All(destroyer.Pieces, p => Assert.True(p.Rigidbody!.Velocity.Z > 0f));
    }

    [Fact]
    public void Shards_grow_more_opaque_as_they_fly_and_stop_at_the_end_opacity()
    {
        var (glass, destroyer) = Pane(Vector3.Zero);
        glass.ImmediatelyEnable();
        glass.Enable();
        _sandbox.Frames(2);
        destroyer.Shoot(30f, Vector3.Zero, Vector3.UnitZ);
        // Shards start at opacity 0.2 in the moment of breaking, before any frame runs; 0.5 is the
        // ceiling they may reach but not pass.
        Assert.All(destroyer.Pieces, p => Assert.Equal(0.2f, p.CurrentOpacity));
        _sandbox.Frames(30);
        Assert.Contains(destroyer.Pieces, p => p.CurrentOpacity > 0.2f);
        Assert.All(destroyer.Pieces, p => Assert.True(p.CurrentOpacity <= 0.5f));
    }

    [Fact]
    public void Shards_that_fall_out_of_the_world_are_retired()
    {
        // The pane starts far down at -25 and is hit weakly, so its shards mainly have to fall,
        // with 150 frames or 2.5 s to leave the world.
        var (glass, destroyer) = Pane(new Vector3(0f, -25f, 0f));
        glass.ImmediatelyEnable();
        glass.Enable();
        _sandbox.Frames(2);
        destroyer.Shoot(1f, new Vector3(0f, -25f, 0f), Vector3.UnitZ);
        _sandbox.Frames(150);
        Assert.All(destroyer.Pieces, p => Assert.False(p.SceneObject.ActiveSelf));
    }

    private static WallDestroyer Wall()
    {
        var wall = AssetStore.Instantiate(BreakableContent.BreakableWall)!;
        var destroyer = wall.GetComponent<WallDestroyer>()!;
        destroyer.Init();
        destroyer.Enable();
        return destroyer;
    }

    [Fact]
    public void A_second_blast_releases_only_the_pieces_still_in_place_within_its_reach()
    {
        var wall = Wall();
        // The bombs are 3.2 apart and reach 1.2 each, 2.4 together, so no piece is within reach of
        // both and some in the middle are within reach of neither.
        var left = Bomb(new Vector3(-1.6f, 1f, -0.5f));
        var right = Bomb(new Vector3(1.6f, 1f, -0.5f));
        // Reach is measured from the piece's position to the bomb's centre and compared with the
        // bomb's own radius, not with the ReachRadius handed to Explode.
        bool InReach(Rigidbody p, Explosive b) => (p.Transform.Position - b.GetCenter()).Length() <= b.ExplosionRadius;

        wall.Explode(left, ExplosionManager.ReachRadius);
        Assert.True(wall.IsBroken);
        // Once broken, the wall's collider no longer blocks bodies and the whole-wall model gives
        // way to the pieces. The second blast must still work in this state.
        Assert.True(wall.HitCollider!.IsTrigger);
        Assert.False(wall.FullWall!.ActiveSelf);
        var firstFreed = wall.Pieces.Where(p => !p.IsKinematic).ToList();
        Assert.NotEmpty(firstFreed);
        Assert.All(firstFreed, p => Assert.True(InReach(p, left)));
        Assert.All(firstFreed, p => Assert.Equal(Layers.Soft, p.SceneObject.Layer));
        // The list is a snapshot and needs ToList. A lazy query would run again after the second
        // blast, see only pieces that are still kinematic, and leave secondFreed empty.
        var stillInPlace = wall.Pieces.Where(p => p.IsKinematic).ToList();

        wall.Explode(right, ExplosionManager.ReachRadius);
        var secondFreed = stillInPlace.Where(p => !p.IsKinematic).ToList();
        Assert.NotEmpty(secondFreed);
        Assert.All(secondFreed, p => Assert.True(InReach(p, right)));
        Assert.Contains(wall.Pieces, p => p.IsKinematic); // the middle stays up
    }

    [Fact]
    public void A_blast_that_may_not_destroy_walls_or_an_inactive_wall_leaves_it_whole()
    {
        var wall = Wall();
        // The bomb is close enough to break the wall, so DestroyWalls alone holds it back. The
        // same wall is then disabled and given a bomb that may destroy walls, which tests the
        // other condition.
        wall.Explode(Bomb(new Vector3(0f, 1f, -0.5f), destroyWalls: false), ExplosionManager.ReachRadius);
        Assert.False(wall.IsBroken);
        wall.Disable();
        wall.Explode(Bomb(new Vector3(0f, 1f, -0.5f)), ExplosionManager.ReachRadius);
        Assert.False(wall.IsBroken);
        Assert.All(wall.Pieces, p => Assert.True(p.IsKinematic));
    }

    [Fact]
    public void With_half_pieces_on_the_even_pieces_in_reach_are_switched_off_and_the_odd_ones_fly()
    {
        GlobalSettings.PerformanceHalfPieces = true;
        var wall = Wall();
        var bomb = Bomb(new Vector3(0f, 1.5f, -0.5f));
        // A radius of 10 puts the whole wall in reach, so the loop can check the rule by index:
        // pieces 0, 2, 4 are released but hidden, and 1, 3, 5 are released and stay visible.
        bomb.ExplosionRadius = 10f;
        wall.Explode(bomb, ExplosionManager.ReachRadius);
        for (var i = 0; i < wall.Pieces.Count; i++)
        {
            Assert.False(wall.Pieces[i].IsKinematic);
            Assert.Equal(i % 2 == 1, wall.Pieces[i].SceneObject.ActiveSelf);
        }
    }

    [Fact]
    public void A_barrel_next_to_a_wall_and_a_pane_breaks_both_through_the_explosion_manager()
    {
        var wall = Wall();
        var (glass, destroyer) = Pane(new Vector3(3f, 1.5f, 0f));
        glass.ImmediatelyEnable();
        glass.Enable();
        // The pane needs these frames to become active; before that it would ignore the blast.
        _sandbox.Frames(2);
        var barrel = AssetStore.Instantiate(ContentTemplates.ExplosiveBarrel)!;
        barrel.Transform.Position = new Vector3(1.5f, 0.5f, -0.8f);
        var chunk = new SceneObject("Chunk").AddComponent<PatternController>();
        // The chunk covers heights -1 to 9, so barrel, wall and pane are on the same floor for the
        // manager.
        chunk.Transform.Position = new Vector3(0f, -1f, 0f);
        chunk.ySize = 10f;
        new ExplosionManager(null, new[] { chunk }).ExplodeExplosive(barrel.GetComponent<Explosive>()!, false);
        Assert.True(wall.IsBroken);
        Assert.True(destroyer.IsBroken);
    }
}
