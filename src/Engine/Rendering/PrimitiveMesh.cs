using System.Numerics;
using Engine.Scene;

namespace Engine.Rendering;

/// <summary>
/// The built-in meshes, each centred on its origin: a cube of edge 1, a sphere of diameter 1,
/// a cylinder and a capsule of diameter 1 and height 2 along Y, a plane of 10 by 10 facing +Y,
/// a quad of 1 by 1 in the XY plane facing -Z (towards a camera that looks along +Z).
/// </summary>
public enum PrimitiveMesh { Cube, Sphere, Cylinder, Capsule, Plane, Quad }

/// <summary>How finely a round primitive is cut: small or far parts need few triangles.</summary>
public enum MeshDetail { High, Low }

/// <summary>Sizes and geometry of the built-in meshes.</summary>
public static class PrimitiveMeshes
{
    /// <summary>Below this height on screen, in pixels, a round primitive is drawn with the low detail.</summary>
    public const float LowDetailPixels = 40f;

    private static readonly MeshData?[,] _built = new MeshData?[Enum.GetValues<PrimitiveMesh>().Length, 2];

    /// <summary>The box around the mesh in its own space.</summary>
    public static Bounds LocalBounds(PrimitiveMesh mesh) => mesh switch
    {
        PrimitiveMesh.Cube or PrimitiveMesh.Sphere => new Bounds(Vector3.Zero, new Vector3(0.5f)),
        PrimitiveMesh.Cylinder or PrimitiveMesh.Capsule => new Bounds(Vector3.Zero, new Vector3(0.5f, 1f, 0.5f)),
        PrimitiveMesh.Plane => new Bounds(Vector3.Zero, new Vector3(5f, 0f, 5f)),
        PrimitiveMesh.Quad => new Bounds(Vector3.Zero, new Vector3(0.5f, 0.5f, 0f)),
        _ => new Bounds(Vector3.Zero, Vector3.Zero),
    };

    /// <summary>Whether the mesh has more than one detail.</summary>
    public static bool IsRound(PrimitiveMesh mesh) => mesh is PrimitiveMesh.Sphere or PrimitiveMesh.Cylinder or PrimitiveMesh.Capsule;

    /// <summary>The geometry of a primitive in white, built once and shared; callers must not change it.</summary>
    public static MeshData Geometry(PrimitiveMesh mesh, MeshDetail detail = MeshDetail.High)
    {
        var d = IsRound(mesh) ? (int)detail : 0;
        lock (_built)
        {
            return _built[(int)mesh, d] ??= Build(mesh, (MeshDetail)d);
        }
    }

    /// <summary>The detail for a part whose world-space box is seen from a distance, with a screen this many pixels high.</summary>
    public static MeshDetail DetailFor(float worldSize, float distance, float fieldOfView, float screenHeight)
    {
        var tan = MathF.Tan(Math.Clamp(fieldOfView, 0.01f, 179f) * 0.5f * MathUtil.Deg2Rad);
        var pixels = worldSize / (MathF.Max(distance, 1e-3f) * tan) * 0.5f * screenHeight;
        return pixels < LowDetailPixels ? MeshDetail.Low : MeshDetail.High;
    }

    private static MeshData Build(PrimitiveMesh mesh, MeshDetail detail)
    {
        var (rings, slices) = detail == MeshDetail.High ? (14, 20) : (6, 8);
        var b = new GeometryBuilder();
        switch (mesh)
        {
            case PrimitiveMesh.Cube: Box(b); break;
            case PrimitiveMesh.Sphere: Rounded(b, 0.5f, 0f, rings, slices); break;
            case PrimitiveMesh.Capsule: Rounded(b, 0.5f, 0.5f, rings, slices); break;
            case PrimitiveMesh.Cylinder: Cylinder(b, 0.5f, 1f, slices); break;
            case PrimitiveMesh.Plane: Square(b, new Vector3(-5f, 0f, -5f), new Vector3(10f, 0f, 0f), new Vector3(0f, 0f, 10f), Vector3.UnitY); break;
            default: Square(b, new Vector3(-0.5f, -0.5f, 0f), Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ); break;
        }
        return b.ToMesh();
    }

    private static void Box(GeometryBuilder b)
    {
        // Each face: a corner, two edges and the outward normal.
        Square(b, new Vector3(-0.5f, -0.5f, -0.5f), Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ);
        Square(b, new Vector3(0.5f, -0.5f, 0.5f), -Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Square(b, new Vector3(0.5f, -0.5f, -0.5f), Vector3.UnitZ, Vector3.UnitY, Vector3.UnitX);
        Square(b, new Vector3(-0.5f, -0.5f, 0.5f), -Vector3.UnitZ, Vector3.UnitY, -Vector3.UnitX);
        Square(b, new Vector3(-0.5f, 0.5f, -0.5f), Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Square(b, new Vector3(-0.5f, -0.5f, 0.5f), Vector3.UnitX, -Vector3.UnitZ, -Vector3.UnitY);
    }

    // A flat quad from a corner along two edges; its triangles face whichever side the normal names.
    private static void Square(GeometryBuilder b, Vector3 corner, Vector3 u, Vector3 v, Vector3 normal)
    {
        var i0 = b.Vertex(corner, normal, new Vector2(0f, 0f));
        var i1 = b.Vertex(corner + u, normal, new Vector2(1f, 0f));
        var i2 = b.Vertex(corner + u + v, normal, new Vector2(1f, 1f));
        var i3 = b.Vertex(corner + v, normal, new Vector2(0f, 1f));
        b.Face(i0, i1, i2, normal);
        b.Face(i0, i2, i3, normal);
    }

    // A sphere split at the equator with the halves pushed apart by the half height: a capsule, or a sphere at zero.
    private static void Rounded(GeometryBuilder b, float radius, float halfHeight, int rings, int slices)
    {
        var half = rings / 2;
        var rows = rings + 2; // the equator appears once for each half
        var first = b.Count;
        for (var row = 0; row < rows; row++)
        {
            var upper = row <= half;
            var lat = upper ? row : row - 1;
            var theta = MathF.PI * lat / rings;
            var offset = upper ? halfHeight : -halfHeight;
            for (var s = 0; s <= slices; s++)
            {
                var phi = 2f * MathF.PI * s / slices;
                var n = new Vector3(MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                b.Vertex(n * radius + new Vector3(0f, offset, 0f), n, new Vector2((float)s / slices, 1f - (float)row / (rows - 1)));
            }
        }
        for (var row = 0; row < rows - 1; row++)
            b.Band(first + row * (slices + 1), first + (row + 1) * (slices + 1), slices);
    }

    private static void Cylinder(GeometryBuilder b, float radius, float halfHeight, int slices)
    {
        var first = b.Count;
        for (var r = 0; r < 2; r++)
        {
            var y = r == 0 ? halfHeight : -halfHeight;
            for (var s = 0; s <= slices; s++)
            {
                var phi = 2f * MathF.PI * s / slices;
                var n = new Vector3(MathF.Cos(phi), 0f, MathF.Sin(phi));
                b.Vertex(new Vector3(n.X * radius, y, n.Z * radius), n, new Vector2((float)s / slices, 1f - r));
            }
        }
        b.Band(first, first + slices + 1, slices);
        for (var cap = 0; cap < 2; cap++)
        {
            var y = cap == 0 ? halfHeight : -halfHeight;
            var normal = new Vector3(0f, cap == 0 ? 1f : -1f, 0f);
            var centre = b.Vertex(new Vector3(0f, y, 0f), normal, new Vector2(0.5f, 0.5f));
            var ring = b.Count;
            for (var s = 0; s <= slices; s++)
            {
                var phi = 2f * MathF.PI * s / slices;
                var (x, z) = (MathF.Cos(phi), MathF.Sin(phi));
                b.Vertex(new Vector3(x * radius, y, z * radius), normal, new Vector2(0.5f + x * 0.5f, 0.5f + z * 0.5f));
            }
            for (var s = 0; s < slices; s++) b.Face(centre, ring + s, ring + s + 1, normal);
        }
    }

    private sealed class GeometryBuilder
    {
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Vector2> _uvs = new();
        private readonly List<ushort> _indices = new();

        public int Count => _positions.Count;

        public int Vertex(Vector3 position, Vector3 normal, Vector2 uv)
        {
            _positions.Add(position);
            _normals.Add(normal);
            _uvs.Add(uv);
            return _positions.Count - 1;
        }

        /// <summary>A triangle turned so that its front faces along the given direction.</summary>
        public void Face(int a, int b, int c, Vector3 outward)
        {
            var cross = Vector3.Cross(_positions[b] - _positions[a], _positions[c] - _positions[a]);
            if (Vector3.Dot(cross, outward) < 0f) (b, c) = (c, b);
            _indices.Add((ushort)a);
            _indices.Add((ushort)b);
            _indices.Add((ushort)c);
        }

        /// <summary>Quads between two rows of vertices, facing along their vertex normals.</summary>
        public void Band(int upper, int lower, int slices)
        {
            for (var s = 0; s < slices; s++)
            {
                int a = upper + s, d = upper + s + 1, b = lower + s, c = lower + s + 1;
                // A degenerate triangle at a pole has no direction of its own: its vertex normals give it one.
                Face(a, d, b, _normals[a] + _normals[d] + _normals[b]);
                Face(d, c, b, _normals[d] + _normals[c] + _normals[b]);
            }
        }

        public MeshData ToMesh()
        {
            var colors = new Color[_positions.Count];
            Array.Fill(colors, Color.White);
            return new MeshData(_positions.ToArray(), _normals.ToArray(), _uvs.ToArray(), colors, _indices.ToArray());
        }
    }
}
