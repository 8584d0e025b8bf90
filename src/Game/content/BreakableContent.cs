using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;
using Game.ChunkElements;

namespace Game.Content;

/// <summary>
/// Breakable glass and walls, with their pieces made in code: a pane is a rectangle cut into triangular
/// shards around a few inner points, a wall is a course of bricks laid in running bond.
/// </summary>
public static class BreakableContent
{
    public const string BreakableWall = "Templates/Building/BreakableWall";

    private static readonly Color _brick = new(0.68f, 0.36f, 0.28f);
    private static readonly Color _plaster = new(0.72f, 0.7f, 0.66f);

    public static void RegisterAll() =>
        Engine.Resources.AssetStore.RegisterTemplate(BreakableWall, () => BuildWall(ContentTemplates.BayWidth, ContentTemplates.FloorHeight - ContentTemplates.SlabThickness,
            ContentTemplates.WallThickness, ContentTemplates.SlabThickness));

    /// <summary>
    /// Makes a pane object breakable: a visible pane, a hit area that bullets and blasts reach, and the
    /// shards (cut when the pane first needs them, hidden until it breaks). The pane object keeps its own
    /// layer and name.
    /// </summary>
    public static GlassDestroyer MakeGlass(SceneObject pane, Vector2 size, float thickness, Color color)
    {
        var full = Child(pane, "Full", Vector3.Zero, pane.Layer);
        var look = Child(full, "FullMesh", Vector3.Zero, pane.Layer);
        look.Transform.LocalScale = new Vector3(size.X, size.Y, thickness);
        var fullRenderer = look.AddComponent<MeshRenderer>();
        fullRenderer.Mesh = PrimitiveMesh.Cube;
        fullRenderer.Color = color;

        var hit = Child(pane, "HitArea", Vector3.Zero, Layers.SoftCustomInteraction);
        hit.Tag = Tags.ITargetExplosion;
        var collider = hit.AddComponent<BoxCollider>();
        collider.Size = new Vector3(size.X, size.Y, MathF.Max(thickness, 0.05f));
        hit.AddComponent<GlassHitArea>();

        var shards = Child(pane, "Shards", Vector3.Zero, Layers.Soft);
        shards.SetActive(false);

        var destroyer = pane.AddComponent<GlassDestroyer>();
        destroyer.FullGlass = full;
        destroyer.HitCollider = collider;
        destroyer.PiecesRoot = shards;
        // Most panes never break: their shards are cut when they are first needed, not with every level.
        destroyer.MakePieces = () => CutShards(shards, size, thickness, color);
        destroyer.ExplosionDistance = 0.3f;
        destroyer.ExplosionRadius = MathF.Max(size.X, size.Y);
        var glass = pane.AddComponent<ActivatedGlass>();
        glass.Renderer = fullRenderer;
        glass.Destroyer = destroyer;
        glass.EnabledOpacity = 1f;
        glass.DisabledOpacity = 0f;
        glass.FillSpeed = 2f;
        glass.DelayBeforeOpacity = 2f;
        return destroyer;
    }

    // The shards of a pane, each a light body of its own under the (inactive) shard root.
    private static void CutShards(SceneObject shards, Vector2 size, float thickness, Color color)
    {
        foreach (var (centre, mesh, extent) in ShardMeshes(size, thickness))
        {
            var shard = Child(shards, "Shard", centre, Layers.Soft);
            var renderer = shard.AddComponent<MeshRenderer>();
            renderer.MeshData = mesh;
            renderer.Color = color with { A = 1f }; // a shard's opacity is its own
            renderer.SetPropertyBlock(ShardStartBlock());
            shard.AddComponent<BoxCollider>().Size = extent;
            var body = shard.AddComponent<Rigidbody>();
            body.Mass = 0.3f;
            // Glass lies where it lands: it grips the floor, does not bounce, and a thin plate soon stops tumbling.
            body.Friction = 1f;
            body.Bounciness = 0f;
            body.AngularDrag = 2f;
            shard.AddComponent<GlassPiece>();
        }
    }

    private static MaterialPropertyBlock ShardStartBlock()
    {
        var block = new MaterialPropertyBlock();
        block.SetFloat(Engine.Rendering.Shader.Opacity, 0.2f);
        return block;
    }

    /// <summary>
    /// The shards of a pane of the size, centred on the origin in its plane (X, Y): a grid of cells, each
    /// cut into four triangles around an inner point that wanders from cell to cell. Each shard comes with
    /// its centre and its mesh around that centre (a thin two-sided plate) and the size of its box. One row
    /// of three cells gives twelve long shards: a finer cut looks no better in flight and costs physics time.
    /// </summary>
    public static List<(Vector3 Centre, MeshData Mesh, Vector3 Extent)> ShardMeshes(Vector2 size, float thickness, int columns = 3, int rows = 1)
    {
        var result = new List<(Vector3, MeshData, Vector3)>();
        var cell = new Vector2(size.X / columns, size.Y / rows);
        var origin = -size / 2f;
        for (var r = 0; r < rows; r++)
        for (var c = 0; c < columns; c++)
        {
            var a = origin + new Vector2(c * cell.X, r * cell.Y);
            var b = a + new Vector2(cell.X, 0f);
            var d = a + new Vector2(0f, cell.Y);
            var e = a + cell;
            // A fixed wander per cell, so a pane breaks the same way every time and in every test.
            var wobble = new Vector2(((c * 7 + r * 3) % 5 - 2) * 0.08f, ((c * 3 + r * 5) % 5 - 2) * 0.08f);
            var inner = a + cell * (new Vector2(0.5f) + wobble);
            foreach (var (p, q) in new[] { (a, b), (b, e), (e, d), (d, a) })
                result.Add(Plate(p, q, inner, thickness));
        }
        return result;
    }

    // A triangle plate with its own centre as origin, front and back.
    private static (Vector3, MeshData, Vector3) Plate(Vector2 p, Vector2 q, Vector2 r, float thickness)
    {
        var centre2 = (p + q + r) / 3f;
        var centre = new Vector3(centre2, 0f);
        Vector3 V(Vector2 v, float z) => new(v.X - centre2.X, v.Y - centre2.Y, z);
        var h = thickness / 2f;
        var positions = new[] { V(p, -h), V(q, -h), V(r, -h), V(p, h), V(r, h), V(q, h) };
        // Wound so the front faces -Z (towards the street) and the back +Z.
        var front = Vector3.Normalize(Vector3.Cross(positions[1] - positions[0], positions[2] - positions[0]));
        var normals = new[] { front, front, front, -front, -front, -front };
        var uvs = new Vector2[6];
        var colors = Enumerable.Repeat(Color.White, 6).ToArray();
        var indices = new ushort[] { 0, 1, 2, 3, 4, 5 };
        var min = Vector2.Min(p, Vector2.Min(q, r));
        var max = Vector2.Max(p, Vector2.Max(q, r));
        var extent = new Vector3(MathF.Max(max.X - min.X, 0.05f) * 0.7f, MathF.Max(max.Y - min.Y, 0.05f) * 0.7f, MathF.Max(thickness, 0.03f));
        return (centre, new MeshData(positions, normals, uvs, colors, indices), extent);
    }

    /// <summary>
    /// A wall of the width and height standing on a slab of the thickness: a whole wall that bullets stop
    /// on, and the bricks it breaks into, kinematic until a blast frees them.
    /// </summary>
    public static SceneObject BuildWall(float width, float height, float depth, float baseHeight)
    {
        var root = new SceneObject("BreakableWall") { Layer = Layers.HardCustomInteraction, Tag = Tags.ITargetExplosion };
        var centre = new Vector3(0f, baseHeight + height / 2f, 0f);
        var collider = root.AddComponent<BoxCollider>();
        collider.Center = centre;
        collider.Size = new Vector3(width, height, depth);

        var full = Child(root, "Full", centre, Layers.HardCustomInteraction);
        full.Transform.LocalScale = new Vector3(width, height, depth);
        var renderer = full.AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMesh.Cube;
        renderer.Color = _plaster;

        var bricks = Child(root, "Bricks", Vector3.Zero, Layers.HardCustomInteraction);
        foreach (var (at, size) in Bricks(width, height, rows: 5, perRow: 4))
        {
            var brick = Child(bricks, "Brick", at + new Vector3(0f, baseHeight, 0f), Layers.HardCustomInteraction);
            var look = Child(brick, "BrickMesh", Vector3.Zero, Layers.HardCustomInteraction);
            look.Transform.LocalScale = new Vector3(size.X * 0.97f, size.Y * 0.95f, depth);
            var brickRenderer = look.AddComponent<MeshRenderer>();
            brickRenderer.Mesh = PrimitiveMesh.Cube;
            brickRenderer.Color = (at.X + at.Y * 3f) % 2f < 1f ? _brick : _brick * 0.9f;
            brick.AddComponent<BoxCollider>().Size = new Vector3(size.X, size.Y, depth);
            var body = brick.AddComponent<Rigidbody>();
            body.Mass = 3f;
            body.IsKinematic = true;
            body.UseGravity = false;
        }
        bricks.SetActive(false);

        var destroyer = root.AddComponent<WallDestroyer>();
        destroyer.FullWall = full;
        destroyer.HitCollider = collider;
        destroyer.PiecesRoot = bricks;
        return root;
    }

    /// <summary>Brick centres (from the wall's bottom centre) and sizes in running bond: every other row starts with a half brick.</summary>
    public static List<(Vector3 Centre, Vector2 Size)> Bricks(float width, float height, int rows, int perRow)
    {
        var result = new List<(Vector3, Vector2)>();
        var h = height / rows;
        var w = width / perRow;
        for (var r = 0; r < rows; r++)
        {
            var y = (r + 0.5f) * h;
            var x = -width / 2f;
            var offset = r % 2 == 1;
            while (x < width / 2f - 1e-4f)
            {
                var length = offset && (x <= -width / 2f + 1e-4f) ? w / 2f : w;
                length = MathF.Min(length, width / 2f - x);
                result.Add((new Vector3(x + length / 2f, y, 0f), new Vector2(length, h)));
                x += length;
            }
        }
        return result;
    }

    private static SceneObject Child(SceneObject parent, string name, Vector3 position, int layer)
    {
        var child = new SceneObject(name) { Layer = layer };
        child.Transform.SetParent(parent.Transform, false);
        child.Transform.LocalPosition = position;
        return child;
    }
}
