/*
 * Builds a fixed scene in code that can be padded with extra renderers for load tests. Build sets
 * the global render settings and the light, then places nearly everything visible through its
 * local function Block, which also counts the renderers made. That count decides how much filler
 * follows, and the camera and title come last. RendererCount counts the mesh renderers found in a
 * scene, filler included.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Timing;

namespace Desktop;

/// <summary>A small scene of the host until the game's own scenes exist: a tower among buildings, fog and a circling camera.</summary>
internal static class DemoScene
{
    public const string Name = "Demo";

    /// <summary>
    /// A little below the middle of the tower, whose floors rise to 36.
    /// </summary>
    public static readonly Vector3 Focus = new(0f, 16f, 0f);

    /// <summary>Builds the scene; with a renderer count above the scene's own, fills the ground with blocks up to that count.</summary>
    public static void Build(Scene scene, int rendererCount = 0)
    {
        // Block raises this on each call and the filler loop reads it, so a renderer added without
        // Block would not count towards rendererCount.
        var made = 0;
        MeshRenderer Block(string name, PrimitiveMesh mesh, Vector3 position, Vector3 scale, Color color, Transform? parent = null)
        {
            var obj = new SceneObject(name, scene);
            // Parented before the position and scale are set, so both are read relative to the
            // parent.
            if (parent != null) obj.Transform.SetParent(parent, false);
            obj.Transform.LocalPosition = position;
            obj.Transform.LocalScale = scale;
            var r = obj.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.Color = color;
            made++;
            return r;
        }

        // Used for both the fog and the camera's background, so distant blocks fade into the sky
        // instead of standing out against it. The fog ends at 150, well inside the camera's far
        // clip of 400.
        var sky = new Color(0.66f, 0.75f, 0.84f);
        RenderSettings.AmbientColor = new Color(0.42f, 0.45f, 0.52f);
        RenderSettings.FogEnabled = true;
        RenderSettings.FogColor = sky;
        RenderSettings.FogStart = 35f;
        RenderSettings.FogEnd = 150f;

        var sun = new SceneObject("Sun", scene);
        sun.Transform.EulerAngles = new Vector3(50f, 30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 0.8f;

        Block("Ground", PrimitiveMesh.Plane, Vector3.Zero, new Vector3(40f, 1f, 40f), new Color(0.36f, 0.42f, 0.33f));

        // The tower: floors of concrete with a band of windows on every face.
        var tower = new SceneObject("Tower", scene).Transform;
        const int floors = 12;
        const float floorHeight = 3f;
        for (var i = 0; i < floors; i++)
        {
            // The middle of the floor: 1.5 for the first and 34.5 for the twelfth. The parts below
            // are placed relative to it.
            var y = floorHeight * (i + 0.5f);
            var floor = new SceneObject($"Floor{i}", scene).Transform;
            floor.SetParent(tower, false);
            floor.LocalPosition = new Vector3(0f, y, 0f);
            Block("Block", PrimitiveMesh.Cube, Vector3.Zero, new Vector3(8f, floorHeight - 0.3f, 8f), new Color(0.78f, 0.76f, 0.72f), floor);
            // Centred at 1.35 and 0.3 thick, the slab spans 1.2 to 1.5, so its top meets the
            // floor's upper limit. It juts out 0.3 beyond the walls on each side.
            Block("Slab", PrimitiveMesh.Cube, new Vector3(0f, floorHeight * 0.5f - 0.15f, 0f), new Vector3(8.6f, 0.3f, 8.6f), new Color(0.55f, 0.54f, 0.52f), floor);
            var glass = new Color(0.20f, 0.30f, 0.45f);
            // The wall's face is at 4 and the glass spans 3.98 to 4.08, so it stands slightly
            // proud. Flush with the wall, the two surfaces would flicker against each other.
            Block("WindowsN", PrimitiveMesh.Cube, new Vector3(0f, 0.1f, 4.03f), new Vector3(7f, 1.3f, 0.1f), glass, floor);
            Block("WindowsS", PrimitiveMesh.Cube, new Vector3(0f, 0.1f, -4.03f), new Vector3(7f, 1.3f, 0.1f), glass, floor);
            Block("WindowsE", PrimitiveMesh.Cube, new Vector3(4.03f, 0.1f, 0f), new Vector3(0.1f, 1.3f, 7f), glass, floor);
            Block("WindowsW", PrimitiveMesh.Cube, new Vector3(-4.03f, 0.1f, 0f), new Vector3(0.1f, 1.3f, 7f), glass, floor);
        }
        // 36, the top of the last floor; the rooftop pieces are stacked from here, so they follow
        // a change in the number or height of floors.
        var roof = floors * floorHeight;
        Block("Roof", PrimitiveMesh.Cube, new Vector3(0f, roof + 0.5f, 0f), new Vector3(6f, 1f, 6f), new Color(0.45f, 0.44f, 0.43f));
        Block("Tank", PrimitiveMesh.Cylinder, new Vector3(1.5f, roof + 2f, 1.5f), new Vector3(2f, 1f, 2f), new Color(0.6f, 0.35f, 0.25f));
        Block("Mast", PrimitiveMesh.Cylinder, new Vector3(-1.5f, roof + 4f, -1f), new Vector3(0.2f, 3f, 0.2f), new Color(0.3f, 0.3f, 0.3f));
        Block("Beacon", PrimitiveMesh.Sphere, new Vector3(-1.5f, roof + 7.2f, -1f), new Vector3(0.7f), new Color(0.95f, 0.2f, 0.15f));
        Block("Lookout", PrimitiveMesh.Capsule, new Vector3(-1.5f, roof + 1.9f, 1.8f), new Vector3(0.6f, 0.45f, 0.6f), new Color(0.25f, 0.45f, 0.25f));

        // Neighbours: a red block on the right (+X) of a camera looking along +Z, others around.
        Block("RedHouse", PrimitiveMesh.Cube, new Vector3(18f, 7f, 4f), new Vector3(8f, 14f, 8f), new Color(0.72f, 0.28f, 0.22f));
        Block("GreyHouse", PrimitiveMesh.Cube, new Vector3(-18f, 5f, 10f), new Vector3(7f, 10f, 10f), new Color(0.55f, 0.58f, 0.62f));
        Block("FarTower", PrimitiveMesh.Cube, new Vector3(6f, 13f, 36f), new Vector3(10f, 26f, 9f), new Color(0.62f, 0.6f, 0.55f));
        Block("LowHouse", PrimitiveMesh.Cube, new Vector3(-12f, 3f, -20f), new Vector3(9f, 6f, 7f), new Color(0.8f, 0.7f, 0.45f));
        Block("Kiosk", PrimitiveMesh.Cylinder, new Vector3(12f, 1.5f, -16f), new Vector3(4f, 1.5f, 4f), new Color(0.3f, 0.5f, 0.7f));

        // Filler for the benchmark: rows of small blocks on the ground, away from the tower.
        for (var i = 0; made < rendererCount; i++)
        {
            // Each circle holds 64 blocks and lies 4 units outside the last: i = 70 falls in the
            // second, at radius 34.
            var ring = 30f + 4f * (i / 64);
            // Each further circle is turned by 0.05 radians, so its blocks do not line up exactly
            // behind those of the circle inside it.
            var angle = (i % 64) / 64f * MathF.Tau + (i / 64) * 0.05f;
            // Heights run from 1 to 7 in a repeating pattern, with no random source, so the same
            // count builds the same scene. For i = 1, 37 % 7 is 2 and the height is 3.
            var h = 1f + (i * 37 % 7);
            Block($"Filler{i}", (i % 5) switch { 0 => PrimitiveMesh.Sphere, 1 => PrimitiveMesh.Cylinder, _ => PrimitiveMesh.Cube },
                new Vector3(MathF.Sin(angle) * ring, h * 0.5f, MathF.Cos(angle) * ring), new Vector3(2f, h, 2f),
                Color.Lerp(new Color(0.5f, 0.45f, 0.4f), new Color(0.8f, 0.8f, 0.75f), (i % 11) / 10f));
        }

        var cameraObject = new SceneObject("Main Camera", scene) { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClip = 0.3f;
        camera.FarClip = 400f;
        camera.BackgroundColor = sky;
        var orbit = cameraObject.AddComponent<OrbitCamera>();
        orbit.Focus = Focus;
        orbit.Radius = 44f;
        orbit.Height = 22f;
        orbit.DegreesPerSecond = 12f;
        // Called once the focus, radius and height are set, since the camera's place on its circle
        // depends on them.
        orbit.Place();

        var title = new SceneObject("Title", scene).AddComponent<ScreenText>();
        title.Text = "Gunship - host demo";
        title.Position = new Vector2(0.5f, 0.94f);
        title.FontSize = 40f;
        title.Color = new Color(0.1f, 0.12f, 0.16f);
    }

    /// <summary>How many renderers the scene's own content has.</summary>
    public static int RendererCount(Scene scene) => scene.FindComponents<MeshRenderer>().Count();
}
