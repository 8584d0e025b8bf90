/*
 * Builds the distant scenery of six worlds from flat-coloured primitives. RegisterAll pairs each
 * path with a builder that returns a root object, so it has to run before a backdrop can be loaded
 * by its path. Five worlds go through Ring, which lays the ground, places holders round a circle
 * and lets a callback fill each one; the street lays straight rows instead. Variety comes from
 * arithmetic on the piece index, not from random numbers, so a backdrop has the same layout each
 * time it is built.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;

namespace Game.Content;

/// <summary>
/// The worlds' backdrops: a ground that reaches the fog and a far ring (or, for the street, rows) of
/// scenery in the world's colours. Drawn only: nothing in them is hit.
/// </summary>
public static class Backdrops
{
    public const string City = "Templates/Backdrops/City";
    public const string Coast = "Templates/Backdrops/Coast";
    public const string Snow = "Templates/Backdrops/Snow";
    public const string Village = "Templates/Backdrops/Village";
    public const string Street = "Templates/Backdrops/Street";
    public const string NightCity = "Templates/Backdrops/NightCity";

    /// <summary>
    /// Nothing ties this list to RegisterAll: a new path needs an entry in both.
    /// </summary>
    public static readonly string[] All = { City, Coast, Snow, Village, Street, NightCity };

    // The plane is ten units a side: the ground reaches 250 units out, well into the fog.
    private const float _groundScale = 50f;

    public static void RegisterAll()
    {
        // The operators * and % run left to right, so i * 7 % 5 * 6 is ((i * 7) % 5) * 6: heights
        // go 18, 30, 42, 24, 36 and repeat.
        AssetStore.RegisterTemplate(City, () => Ring("City", new Color(0.36f, 0.44f, 0.32f), 24, 70f, (i, o) =>
            Tower(o, new Vector3(6f + i % 3 * 2f, 18f + i * 7 % 5 * 6f, 6f), i % 2 == 0 ? new Color(0.55f, 0.6f, 0.68f) : new Color(0.62f, 0.64f, 0.66f))));
        AssetStore.RegisterTemplate(Coast, () => Ring("Coast", new Color(0.86f, 0.77f, 0.56f), 30, 60f, (i, o) =>
            Tower(o, new Vector3(7f, 5f + i * 5 % 3 * 2f, 6f), (i % 3) switch
            {
                0 => new Color(0.95f, 0.72f, 0.62f),
                1 => new Color(0.62f, 0.86f, 0.8f),
                _ => new Color(0.97f, 0.9f, 0.65f),
            })));
        AssetStore.RegisterTemplate(Snow, () => Ring("Snow", new Color(0.92f, 0.94f, 0.97f), 14, 80f, (i, o) =>
        {
            Tower(o, new Vector3(30f, 10f + i * 3 % 4 * 5f, 18f), new Color(0.7f, 0.75f, 0.82f));
            // The cap's offset repeats the height formula of the block below, so change both
            // together; for i = 1 both give 25 and the cap spans 25 to 27.
            Tower(o, new Vector3(10f, 2f, 10f), new Color(0.95f, 0.96f, 0.98f), new Vector3(0f, 10f + i * 3 % 4 * 5f, 0f));
        }));
        AssetStore.RegisterTemplate(Village, () => Ring("Village", new Color(0.45f, 0.62f, 0.35f), 40, 45f, (i, o) => Tree(o, 1f + i % 3 * 0.35f)));
        AssetStore.RegisterTemplate(Street, BuildStreet);
        AssetStore.RegisterTemplate(NightCity, () => Ring("NightCity", new Color(0.08f, 0.08f, 0.12f), 26, 65f, (i, o) =>
        {
            var height = 20f + i * 7 % 5 * 7f;
            Tower(o, new Vector3(7f, height, 7f), new Color(0.15f, 0.15f, 0.25f));
            // Lit strips at 20, 38, 56 and 74 % of the height. The tower's face is at z -3.5, so
            // -3.6 puts a strip 0.2 deep flush against it, on the side towards the centre.
            for (var k = 0; k < 4; k++)
                Tower(o, new Vector3(5f, 0.6f, 0.2f), new Color(1f, 0.85f, 0.4f), new Vector3(0f, height * (0.2f + 0.18f * k), -3.6f));
        }));
    }

    // The ground and a ring of pieces facing the centre.
    private static SceneObject Ring(string name, Color ground, int count, float radius, Action<int, SceneObject> piece)
    {
        var root = new SceneObject(name + "Backdrop");
        Ground(root, ground);
        for (var i = 0; i < count; i++)
        {
            var yaw = 360f * i / count;
            var holder = new SceneObject("Piece");
            holder.Transform.SetParent(root.Transform, false);
            // Steps the distance out by 0, 6, 12, 18 and round again, so neighbours do not form an
            // even wall.
            var r = radius + i * 13 % 4 * 6f;
            holder.Transform.LocalPosition = Vector3.Transform(new Vector3(0f, 0f, r), MathUtil.Euler(0f, yaw, 0f));
            holder.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
            piece(i, holder);
        }
        return root;
    }

    // Two rows of buildings behind the street and across it, along its whole length.
    private static SceneObject BuildStreet()
    {
        var root = new SceneObject("StreetBackdrop");
        Ground(root, new Color(0.3f, 0.3f, 0.33f));
        // Spans x from -120 to 141; blocks 8 wide at steps of 9 leave gaps of 1.
        for (var i = 0; i < 30; i++)
        foreach (var z in new[] { 30f, -45f })
        {
            var holder = new SceneObject("Piece");
            holder.Transform.SetParent(root.Transform, false);
            // The stagger of 0, 4 or 8 is added towards +z in both rows: 30 to 38, and -45 to -37.
            holder.Transform.LocalPosition = new Vector3(-120f + i * 9f, 0f, z + i * 7 % 3 * 4f);
            Tower(holder, new Vector3(8f, 8f + i * 5 % 4 * 5f, 8f), i % 2 == 0 ? new Color(0.62f, 0.56f, 0.5f) : new Color(0.55f, 0.55f, 0.6f));
        }
        return root;
    }

    /// <summary>
    /// Lies slightly below zero so that it shares no plane with surfaces drawn at height 0.
    /// </summary>
    private static void Ground(SceneObject root, Color color) =>
        Part(root, "BackdropGround", PrimitiveMesh.Plane, new Vector3(0f, -0.05f, 0f), new Vector3(_groundScale, 1f, _groundScale), color);

    /// <summary>
    /// A cube is centred on its position, so half the height is added and the offset means the
    /// middle of the base.
    /// </summary>
    private static void Tower(SceneObject holder, Vector3 size, Color color, Vector3? offset = null) =>
        Part(holder, "Block", PrimitiveMesh.Cube, (offset ?? Vector3.Zero) + new Vector3(0f, size.Y / 2f, 0f), size, color);

    /// <summary>
    /// Positions grow with the sizes, which keeps the trunk's foot at height 0 at any scale.
    /// </summary>
    private static void Tree(SceneObject holder, float scale)
    {
        Part(holder, "Trunk", PrimitiveMesh.Cylinder, new Vector3(0f, 1.5f * scale, 0f), new Vector3(0.6f, 1.5f, 0.6f) * scale, new Color(0.4f, 0.28f, 0.18f));
        Part(holder, "Crown", PrimitiveMesh.Sphere, new Vector3(0f, 4.5f * scale, 0f), new Vector3(4f, 4.5f, 4f) * scale, new Color(0.25f, 0.45f, 0.22f));
    }

    // One drawn shape of the scenery, placed and sized under its holder.
    private static void Part(SceneObject parent, string name, PrimitiveMesh mesh, Vector3 position, Vector3 scale, Color color)
    {
        var part = new SceneObject(name);
        part.Transform.SetParent(parent.Transform, false);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
        // A renderer is the only component added, with no collider.
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Color = color;
    }
}
