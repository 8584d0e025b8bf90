using System.Numerics;
using Engine.Physics;
using Engine.Scene;

namespace Engine.Tests.Physics;

[Collection(HostCollection.Name)]
public class PhysicsWorldTests
{
    private static T Shape<T>(string name, Vector3 position, int layer = 0, Action<T>? setup = null) where T : Collider, new()
    {
        var obj = new SceneObject(name) { Layer = layer };
        obj.Transform.Position = position;
        var c = obj.AddComponent<T>();
        setup?.Invoke(c);
        return c;
    }

    [Fact]
    public void A_ray_finds_the_nearest_shape_on_the_masked_layers()
    {
        TestHost.Create();
        Shape<BoxCollider>("Near", new Vector3(0, 0, 5), layer: 12);
        Shape<SphereCollider>("Far", new Vector3(0, 0, 10), layer: 18);

        Assert.True(PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal("Near", hit.SceneObject.Name);
        Assert.Equal(4.5f, hit.Distance, 4);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);

        Assert.True(PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitZ, out hit, 100f, 1 << 18));
        Assert.Equal("Far", hit.SceneObject.Name);
        Assert.Equal(9.5f, hit.Distance, 4);
        Assert.False(PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitZ, out _, 4f));
        Assert.Equal(2, PhysicsWorld.RaycastAll(Vector3.Zero, Vector3.UnitZ, 100f, PhysicsWorld.AllLayers).Length);
    }

    [Fact]
    public void Triggers_are_found_only_when_the_query_lets_them()
    {
        TestHost.Create();
        Shape<BoxCollider>("Trigger", new Vector3(0, 0, 3), setup: c => c.IsTrigger = true);
        Assert.True(PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        Assert.False(PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitZ, out _, triggers: QueryTriggerInteraction.Ignore));
    }

    [Fact]
    public void Rotated_scaled_and_round_shapes_are_hit_where_they_stand()
    {
        TestHost.Create();
        var wall = Shape<BoxCollider>("Wall", new Vector3(0, 0, 10), setup: c => c.Size = new Vector3(4, 4, 0.2f));
        wall.Transform.EulerAngles = new Vector3(0, 90, 0); // now thin along X, wide along Z
        Assert.True(PhysicsWorld.Raycast(new Vector3(-5, 0, 11), Vector3.UnitX, out var hit));
        Assert.Equal(4.9f, hit.Distance, 3);
        Assert.Equal(-1f, hit.Normal.X, 4);

        var body = Shape<CapsuleCollider>("Body", new Vector3(20, 0, 0), setup: c => { c.Radius = 0.5f; c.Height = 2f; });
        body.Transform.LocalScale = new Vector3(2, 1, 2);
        Assert.True(PhysicsWorld.Raycast(new Vector3(20, 10, 0), -Vector3.UnitY, out hit));
        Assert.Equal(9f, hit.Distance, 3); // radius 1 after scale, so the 2-high capsule is a sphere
        Assert.Contains(body, PhysicsWorld.OverlapSphere(new Vector3(21.5f, 0, 0), 0.6f));
        Assert.DoesNotContain(body, PhysicsWorld.OverlapSphere(new Vector3(21.5f, 0, 0), 0.4f));
    }

    [Theory]
    [InlineData(1f, 1f, -1f, 0f, 0f, 1f)]
    [InlineData(-1f, 1f, 1f, 1f, 0f, 0f)]
    [InlineData(2f, -3f, 1f, 0f, -1f, 0f)]
    [InlineData(-1f, -1f, -1f, 0f, 0f, -1f)]
    public void A_mirrored_box_is_hit_on_the_face_turned_to_the_ray(float sx, float sy, float sz, float dx, float dy, float dz)
    {
        TestHost.Create();
        var d = new Vector3(dx, dy, dz);
        var box = Shape<BoxCollider>("Mirrored", d * 10f);
        box.Transform.LocalScale = new Vector3(sx, sy, sz);
        Assert.True(PhysicsWorld.Raycast(Vector3.Zero, d, out var hit));
        Assert.True(Vector3.Distance(-d, hit.Normal) < 1e-4f, $"normal {hit.Normal}");
        Assert.Equal(10f - Vector3.Dot(Vector3.Abs(d), Vector3.Abs(box.Transform.LocalScale)) / 2f, hit.Distance, 4);
    }

    // A 4 x 0.2 x 4 floor, a unit sphere or a 2-high capsule lying along X, each at the origin turned by its yaw,
    // against a small box (the size of a feet check) at a point, turned by its own yaw.
    [Theory]
    [InlineData("floor", 45f, 0f, 0.1f, 1.2f, 0f, true)]    // on the turned floor
    [InlineData("floor", 45f, 1.8f, 0.1f, 1.8f, 0f, false)] // inside the turned floor's bounds, past its edge
    [InlineData("floor", 0f, 2.2f, 0.1f, 0f, 0f, true)]     // the long side reaches over the edge
    [InlineData("floor", 0f, 2.2f, 0.1f, 0f, 90f, false)]   // turned, the short side does not
    [InlineData("sphere", 0f, 0.72f, 0.61f, 0f, 0f, false)] // off the sphere's curve, inside its bounds
    [InlineData("sphere", 0f, 0.6f, 0.2f, 0f, 0f, true)]
    [InlineData("capsule", 0f, 1.1f, 0.55f, 0f, 0f, false)] // off the rounded end, inside its bounds
    [InlineData("capsule", 0f, 1.1f, 0.3f, 0f, 0f, true)]
    [InlineData("capsule", 90f, 0f, 0.3f, 1.1f, 0f, true)]
    public void A_box_overlap_meets_shapes_as_they_are_turned(string shape, float yaw, float x, float y, float z, float queryYaw, bool expected)
    {
        TestHost.Create();
        Collider collider = shape switch
        {
            "floor" => Shape<BoxCollider>("Floor", Vector3.Zero, setup: c => c.Size = new Vector3(4f, 0.2f, 4f)),
            "sphere" => Shape<SphereCollider>("Ball", Vector3.Zero),
            _ => Shape<CapsuleCollider>("Body", Vector3.Zero, setup: c => { c.Direction = 0; c.Height = 2f; c.Radius = 0.5f; }),
        };
        collider.Transform.EulerAngles = new Vector3(0f, yaw, 0f);
        var found = PhysicsWorld.OverlapBox(new Vector3(x, y, z), new Vector3(0.22f, 0.11f, 0.18f),
            MathUtil.Euler(new Vector3(0f, queryYaw, 0f)));
        Assert.Equal(expected, found.Contains(collider));
    }

    [Fact]
    public void A_box_scaled_to_nothing_is_never_hit()
    {
        TestHost.Create();
        var box = Shape<BoxCollider>("Shrunk", new Vector3(0, 0, 50));
        box.Transform.LocalScale = Vector3.Zero;
        Assert.False(PhysicsWorld.Raycast(new Vector3(0, 0, -3), Vector3.UnitX, out _));
        Assert.False(PhysicsWorld.Raycast(new Vector3(0, 0, -3), Vector3.UnitZ, out _));
    }

    [Fact]
    public void Disabled_and_destroyed_shapes_drop_out_and_bodies_fall()
    {
        var (host, _) = TestHost.Create(frameSeconds: 0.02f);
        var box = Shape<BoxCollider>("Box", new Vector3(0, 0, 3));
        box.Enabled = false;
        Assert.False(PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitZ, out _));
        box.Enabled = true;
        SceneObject.Destroy(box.SceneObject);
        host.Step(0.02f);
        Assert.False(PhysicsWorld.Raycast(Vector3.Zero, Vector3.UnitZ, out _));

        var body = new SceneObject("Falling").AddComponent<Rigidbody>();
        host.StepFrames(50); // one second of fixed steps
        Assert.InRange(body.Transform.Position.Y, -5.2f, -4.7f);
    }
    // Probes of a body are met by a box all at once; the batch must find exactly the contacts that each
    // probe alone finds, also at the edge of its reach and for turned, stretched and mirrored boxes.
    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 1f, 0f)]
    [InlineData(30f, 45f, 2f, 0.3f, 1f, 0.02f)]
    [InlineData(-60f, 10f, -1.5f, 1f, 0.5f, 0.3f)]
    [InlineData(90f, 0f, 4f, 0.05f, 6f, 0.1f)]
    public void A_box_meets_a_batch_of_probes_as_it_meets_each_alone(float yaw, float pitch, float sx, float sy, float sz, float reach)
    {
        TestHost.Create();
        var box = Shape<BoxCollider>("Box", new Vector3(1f, 2f, 3f), setup: b => b.Size = new Vector3(1.2f, 0.8f, 2f));
        box.Transform.EulerAngles = new Vector3(pitch, yaw, 0f);
        box.Transform.LocalScale = new Vector3(sx, sy, sz);
        var (min, max) = box.WorldBounds;
        GameRandom.SetSeed((int)(yaw + 1000f));
        var probes = new Vector4[400];
        for (var i = 0; i < probes.Length; i++)
        {
            // Around the bounds and out to a little beyond the reach, where a far probe is told from a near one.
            var p = new Vector3(GameRandom.Range(min.X - 1f, max.X + 1f), GameRandom.Range(min.Y - 1f, max.Y + 1f), GameRandom.Range(min.Z - 1f, max.Z + 1f));
            probes[i] = new Vector4(p, i % 3 == 0 ? 0f : GameRandom.Range(0.01f, 0.6f));
        }
        var hint = new Vector3(0.5f, 3f, 2.5f);
        var hits = new ProbeHit[probes.Length];
        var n = box.SphereContacts(probes, reach, hint, hits);
        var expected = new List<ProbeHit>();
        for (var i = 0; i < probes.Length; i++)
        {
            var p = probes[i];
            if (box.SphereContact(new Vector3(p.X, p.Y, p.Z), p.W, reach, hint, out var normal, out var separation, out _))
                expected.Add(new ProbeHit(i, normal, separation));
        }
        Assert.InRange(expected.Count, 10, probes.Length - 10);
        Assert.Equal(expected, hits.Take(n));
    }
}
