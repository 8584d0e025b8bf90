/*
 * Checks what becomes of the light pieces thrown off a broken glass pane or brick wall: how fast
 * they fly, when they are switched off and when they are put to sleep. Most tests arm a pane with
 * ArmedPane, break it by a shot, a blast or a collision, then advance the sandbox frame by frame
 * and read the shards' bodies. One test drives a LooseDebris by hand through Step, and the last
 * looks for the same switching off in a wall. The sandbox is built anew for each test and disposed
 * after it.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;
using Game.ChunkElements;
using Game.Content;

namespace Game.Tests.Combat.Explosions;

/// <summary>
/// Classes in one xUnit collection do not run in parallel with each other, which matters here
/// because objects and cameras are made through calls that name no scene.
/// </summary>
[Collection(HostCollection.Name)]
public sealed class LooseDebrisTests : IDisposable
{
    private readonly ShootingSandbox _sandbox = new();

    public void Dispose() => _sandbox.Dispose();

    // An armed pane of the tower's window size, its centre at the point.
    private GlassDestroyer ArmedPane(Vector3 at)
    {
        var pane = new SceneObject("Glass") { Layer = Layers.Soft };
        pane.Transform.Position = at;
        var destroyer = BreakableContent.MakeGlass(pane, new Vector2(3.8f, 1.55f), 0.05f, new Color(0.5f, 0.7f, 0.9f, 0.4f));
        var glass = pane.GetComponent<ActivatedGlass>()!;
        // Init, ImmediatelyEnable and Enable run in this order, and two frames pass before a test
        // reads the pieces or breaks the pane.
        glass.Init();
        glass.ImmediatelyEnable();
        glass.Enable();
        _sandbox.Frames(2);
        return destroyer;
    }

    private static Explosive Bomb(Vector3 at)
    {
        var obj = new SceneObject("Bomb");
        obj.Transform.Position = at;
        var bomb = obj.AddComponent<Explosive>();
        bomb.ExplosionRadius = 3f;
        bomb.ExplosionForce = Explosive.DefaultForce;
        return bomb;
    }

    /// <summary>
    /// The query is lazy and reads Pieces again at each enumeration, so a test that needs the
    /// values of one moment has to copy them with ToList.
    /// </summary>
    private static IEnumerable<Rigidbody> Shards(GlassDestroyer pane) => pane.Pieces.Select(p => p.Rigidbody!);

    [Theory]
    [InlineData("blast")]
    [InlineData("body")]
    public void A_blast_or_a_body_hitting_a_pane_throws_its_light_shards_no_faster_than_the_eye_can_follow(string cause)
    {
        // The blast's whole force, or the body's whole impulse, on each 0.3 kg shard would throw it at over
        // 100 m/s, a kilometre away.
        var pane = ArmedPane(new Vector3(0f, 5f, 0f));
        // Start positions are copied before the break, in the order of Pieces; the Zip further
        // down pairs each shard with its own start by that order.
        var starts = Shards(pane).Select(b => b.Transform.Position).ToList();
        if (cause == "blast")
        {
            // The bomb stands one unit in front of the pane's centre, well inside its radius of 3.
            pane.Explode(Bomb(new Vector3(0f, 5f, -1f)), ExplosionManager.ReachRadius);
        }
        else
        {
            var collider = pane.HitCollider!;
            // The collision is made by hand, with the pane's own collider on both sides, so no
            // second body has to be simulated to strike it.
            var contact = new ContactPoint(new Vector3(0f, 5f, 0f), -Vector3.UnitZ, 0f, collider, collider);
            pane.OnCollisionEnter(new Collision(collider, collider, new Vector3(0f, 0f, 400f), Vector3.Zero, new[] { contact }));
        }
        _sandbox.Frames(2);
        // The lower bound of 1 shows that the shards were thrown at all; the half unit above the
        // cap leaves room for speed gained during the two frames.
        Assert.All(Shards(pane), b => Assert.InRange(b.Velocity.Length(), 1f, LooseDebris.MaxSpeed + 0.5f));
        _sandbox.Frames(58);
        var travelled = Shards(pane).Zip(starts, (b, s) => Vector3.Distance(b.Transform.Position, s)).Max();
        // Sixty frames, one second, have passed since the break, so a shard held to MaxSpeed
        // covers about MaxSpeed units; the factor 1.2 leaves room for the fall.
        Assert.InRange(travelled, 5f, LooseDebris.MaxSpeed * 1.2f);
    }

    [Fact]
    public void A_bullet_break_is_left_as_it_was_thrown()
    {
        var pane = ArmedPane(new Vector3(0f, 5f, 0f));
        pane.Shoot(5f, new Vector3(0f, 5f, 0f), Vector3.UnitZ);
        _sandbox.Frames(1);
        var speeds = Shards(pane).Select(b => b.Velocity.Length()).ToList();
        // The fastest shard of a bullet break stays below 0.8 of the cap, so the cap has nothing
        // to cut here.
        Assert.All(speeds, s => Assert.InRange(s, 0.5f, LooseDebris.MaxSpeed * 0.8f));
    }

    /// <summary>
    /// Having no camera counts like being watched: the shards stay. Only a camera that faces away
    /// lets them be switched off.
    /// </summary>
    public static TheoryData<string, bool> Watchers => new()
    {
        // camera, shards that fell past a storey still in play
        { "none", true },
        { "watching", true },
        { "looking away", false },
    };

    [Theory]
    [MemberData(nameof(Watchers))]
    public void Shards_that_fell_past_their_storey_out_of_every_camera_view_are_switched_off(string camera, bool keptWhileFalling)
    {
        // Both cameras stand 40 units in front of the pane and differ only in facing, so the view
        // alone decides between the two cases.
        if (camera == "watching") ShootingSandbox.MainCamera(new Vector3(0f, 0f, -40f), Vector3.UnitZ);
        if (camera == "looking away") ShootingSandbox.MainCamera(new Vector3(0f, 0f, -40f), -Vector3.UnitZ);
        var pane = ArmedPane(new Vector3(0f, 5f, 0f));
        pane.Shoot(1f, new Vector3(0f, 5f, 0f), Vector3.UnitZ);
        _sandbox.Frames(20); // a third of a second: the shards are still by the pane, seen or not
        Assert.All(Shards(pane), b => Assert.True(b.SceneObject.ActiveSelf));
        Assert.Equal(pane.Pieces.Count, pane.LooseShards);
        _sandbox.Frames(60); // well past a storey's drop, above the floor of the world
        // This shows that each shard still active really dropped beyond the limit; otherwise the
        // cases that keep them could pass merely because nothing had fallen far enough.
        Assert.All(Shards(pane), b => Assert.True(b.Transform.Position.Y < 5f - LooseDebris.DropLimit || !b.SceneObject.ActiveSelf));
        Assert.Equal(keptWhileFalling, Shards(pane).All(b => b.SceneObject.ActiveSelf));
        // The comparison above is already false when a single shard is off, so the count of zero
        // is what shows that none is looked after any longer.
        if (!keptWhileFalling) Assert.Equal(0, pane.LooseShards);
    }

    [Fact]
    public void Shards_shot_out_over_a_floor_lie_still_soon_after_they_land()
    {
        // A box one unit high centred at -0.5 has its top at height 0.
        ShootingSandbox.Box("Floor", Layers.Hard, new Vector3(0f, -0.5f, 0f), new Vector3(100f, 1f, 100f));
        var pane = ArmedPane(new Vector3(0f, 1.5f, 0f));
        pane.Shoot(5f, new Vector3(0.4f, 1.7f, 0f), Vector3.UnitZ);
        var frames = 0;
        // The cap of 600 frames turns shards that never settle into a failed range check instead
        // of an endless loop.
        while (frames < 600 && Shards(pane).Any(b => b.SceneObject.ActiveSelf && !b.IsSleeping()))
        {
            _sandbox.Frames(1);
            frames++;
        }
        // The range is half a second to four seconds; the lower end rules out shards that were
        // asleep before they could land.
        Assert.InRange(frames, 30, 240);
        // The loop skips inactive shards, so without this check shards that were switched off
        // would pass for shards lying still.
        Assert.All(Shards(pane), b => Assert.True(b.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_piece_that_stays_where_it_is_but_keeps_turning_is_laid_to_rest()
    {
        // Rocking on the edge of a sill, a shard barely moves but turns too fast for the physics to let it sleep.
        var obj = new SceneObject("Shard") { Layer = Layers.Soft };
        obj.Transform.Position = new Vector3(0f, 4f, 0f);
        obj.AddComponent<BoxCollider>().Size = new Vector3(0.9f, 0.6f, 0.05f);
        var body = obj.AddComponent<Rigidbody>();
        // Without gravity the body stays in place and only its spin of 0.5, the length of (0.4, 0,
        // 0.3), keeps it awake.
        body.UseGravity = false;
        var debris = new LooseDebris();
        debris.Add(body);
        body.AngularVelocity = new Vector3(0.4f, 0f, 0.3f);
        // After 10 steps, a sixth of a second, the body is still awake; after 30, half a second,
        // it sleeps. It must therefore stay in place for a while before it is laid to rest.
        for (var i = 0; i < 10; i++) Step(debris);
        Assert.False(body.IsSleeping());
        for (var i = 0; i < 20; i++) Step(debris);
        Assert.True(body.IsSleeping());
        Assert.True(obj.ActiveSelf);
        // A sleeping piece is still counted, which is what lets it be looked after when it is
        // thrown again.
        Assert.Equal(1, debris.Count);

        // Thrown again, it is looked after as before.
        body.Velocity = new Vector3(3f, 0f, 0f);
        // At 3 units a second the body travels one unit in these 20 steps, so it no longer counts
        // as staying where it is.
        for (var i = 0; i < 20; i++) Step(debris);
        Assert.False(body.IsSleeping());
    }

    /// <summary>
    /// The frame runs first, so the debris judges the positions and speeds that the physics has
    /// just left.
    /// </summary>
    private void Step(LooseDebris debris)
    {
        _sandbox.Frames(1);
        debris.Step(1f / 60f);
    }

    [Fact]
    public void Freed_bricks_that_fell_out_of_view_are_switched_off_while_the_bricks_still_in_the_wall_stay()
    {
        ShootingSandbox.MainCamera(new Vector3(0f, 10f, -40f), -Vector3.UnitZ);
        var wall = AssetStore.Instantiate(BreakableContent.BreakableWall)!.GetComponent<WallDestroyer>()!;
        wall.Transform.Position = new Vector3(0f, 20f, 0f);
        wall.Init();
        wall.Enable();
        var bomb = Bomb(new Vector3(-1.6f, 21f, -0.5f));
        // The smaller radius, 1.2 instead of Bomb's 3, is meant to free only the bricks near one
        // spot, leaving others in the wall to compare with.
        bomb.ExplosionRadius = 1.2f;
        wall.Explode(bomb, ExplosionManager.ReachRadius);
        // A brick still in the wall is kinematic and a freed one is not. The list fixes the freed
        // set before the frames run.
        var freed = wall.Pieces.Where(p => !p.IsKinematic).ToList();
        Assert.NotEmpty(freed);
        Assert.Equal(freed.Count, wall.LoosePieces);
        _sandbox.Frames(90);
        Assert.All(freed, p => Assert.False(p.SceneObject.ActiveSelf));
        Assert.All(wall.Pieces.Where(p => p.IsKinematic), p => Assert.True(p.SceneObject.ActiveSelf));
        Assert.Equal(0, wall.LoosePieces);
    }
}
