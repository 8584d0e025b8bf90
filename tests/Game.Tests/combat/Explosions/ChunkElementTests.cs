/*
 * Checks how loose objects in a level chunk react to hits and to their chunk going live or being
 * retired. Prop builds a box with a renderer and a body; a test adds the component it examines and
 * calls that component's methods directly, without a bullet in flight. Frames are stepped through
 * the sandbox only where the component has to follow its body over time.
 */
using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Game.ChunkElements;

namespace Game.Tests.Combat.Explosions;

[Collection(HostCollection.Name)]
public sealed class ChunkElementTests : IDisposable
{
    private readonly ShootingSandbox _sandbox = new();

    public void Dispose() => _sandbox.Dispose();

    /// <summary>
    /// Gravity is set to the opposite of kinematic, so a default prop stays where it was put until
    /// a test or a component releases it.
    /// </summary>
    private static (SceneObject Obj, Rigidbody Body) Prop(Vector3 at, bool kinematic = true)
    {
        var obj = ShootingSandbox.Box("Prop", Layers.SoftCustomInteraction, at, new Vector3(0.4f, 0.4f, 0.4f));
        obj.AddComponent<MeshRenderer>();
        var body = obj.AddComponent<Rigidbody>();
        body.IsKinematic = kinematic;
        body.UseGravity = !kinematic;
        return (obj, body);
    }

    [Fact]
    public void A_shot_decoration_flies_towards_the_shooter_with_twice_the_bullets_impulse()
    {
        var (obj, body) = Prop(Vector3.Zero);
        // With a mass of 1 the impulse equals the speed: twice 3 is 6, and the sign is negative
        // because the shot travels along +Z and the decoration comes back against it.
        body.Mass = 1f;
        var decor = obj.AddComponent<WallDecor>();
        decor.Shoot(3f, Vector3.Zero, Vector3.UnitZ);
        Assert.False(body.IsKinematic);
        Assert.Equal(-6f, body.Velocity.Z, 3);
    }

    [Theory]
    [InlineData(5f, 0.05f, true, false)]    // fell a little, came to rest: frozen in place
    [InlineData(5f, 3f, true, true)]       // fell a little, still moving at the end: removed
    [InlineData(12f, 0f, false, true)]     // fell out of its chunk: never retired, removed when finished chunks are disabled
    public void A_prop_is_frozen_or_removed_after_its_chunk(float fall, float speed, bool retired, bool removed)
    {
        var (obj, body) = Prop(new Vector3(0f, 20f, 0f));
        var prop = obj.AddComponent<ActivatedRigidbody>();
        prop.Init();
        Assert.False(prop.Renderer!.Enabled);
        prop.Enable();
        Assert.True(prop.Renderer.Enabled);
        Assert.False(body.IsKinematic);
        body.IsKinematic = true; // hold it where the case puts it
        obj.Transform.Position = new Vector3(0f, 20f - fall, 0f);
        body.IsKinematic = false;
        // With gravity off and no frames stepped, the body keeps exactly the case's height and
        // speed while the retirement calls run.
        body.UseGravity = false;
        body.Velocity = new Vector3(speed, 0f, 0f);

        Assert.Equal(retired, prop.PrepareForUpdateDisable());
        if (!retired) prop.Disable();
        // Time is fed in by hand: 21 calls of 0.1, about 2.1 s in total.
        for (var t = 0f; t < 2.05f; t += 0.1f) prop.UpdateDisable(0.1f);
        Assert.Equal(removed, !obj.ActiveSelf);
        if (retired) Assert.True(body.IsKinematic);
    }

    [Fact]
    public void An_absorber_knocked_aside_goes_to_the_soft_layer()
    {
        var (obj, body) = Prop(Vector3.Zero);
        var absorber = obj.AddComponent<HitAbsorber>();
        _sandbox.Frames(1);
        absorber.Shoot(1f, Vector3.Zero, Vector3.UnitZ);
        Assert.False(body.IsKinematic);
        _sandbox.Frames(2);
        Assert.True(absorber.Absorbs);
        // Being hit is not enough to stop it absorbing, as the check above shows; the drop of 5
        // units is what the next frames react to.
        obj.Transform.Position = new Vector3(0f, -5f, 0f);
        _sandbox.Frames(3);
        Assert.False(absorber.Absorbs);
        Assert.Equal(Layers.Soft, obj.Layer);
    }

    [Fact]
    public void A_vanishing_object_ignores_hits_until_its_chunk_is_live()
    {
        var (obj, _) = Prop(Vector3.Zero);
        var vanishing = obj.AddComponent<ImmediateParticleDestroyer>();
        vanishing.Shoot(1f, Vector3.Zero, Vector3.UnitZ);
        Assert.True(obj.ActiveSelf);
        vanishing.Enable();
        vanishing.Shoot(1f, Vector3.Zero, Vector3.UnitZ);
        Assert.False(obj.ActiveSelf);
    }
}
