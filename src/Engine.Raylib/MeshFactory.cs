using Raylib_cs;

namespace Engine.Raylib;

/// <summary>Builds the GPU meshes of the built-in primitives at the sizes the engine documents.</summary>
internal static unsafe class MeshFactory
{
    public static Mesh Create(Engine.Rendering.PrimitiveMesh kind) => kind switch
    {
        Engine.Rendering.PrimitiveMesh.Cube => Raylib_cs.Raylib.GenMeshCube(1f, 1f, 1f),
        Engine.Rendering.PrimitiveMesh.Sphere => Rounded(0.5f, 0f, 16, 24),
        Engine.Rendering.PrimitiveMesh.Capsule => Rounded(0.5f, 0.5f, 16, 24),
        Engine.Rendering.PrimitiveMesh.Cylinder => Cylinder(0.5f, 1f, 24),
        _ => Raylib_cs.Raylib.GenMeshPlane(10f, 10f, 1, 1),
    };

    /// <summary>A sphere split at the equator with the halves pushed apart by the half height: a capsule, or a sphere at zero.</summary>
    private static Mesh Rounded(float radius, float halfHeight, int rings, int slices)
    {
        var half = rings / 2;
        var rows = rings + 2; // the equator appears once for each half
        var builder = new Builder(rows * (slices + 1), (rows - 1) * slices * 2);
        for (var row = 0; row < rows; row++)
        {
            var upper = row <= half;
            var lat = upper ? row : row - 1;
            var theta = MathF.PI * lat / rings;
            var offset = upper ? halfHeight : -halfHeight;
            for (var s = 0; s <= slices; s++)
            {
                var phi = 2f * MathF.PI * s / slices;
                var n = (MathF.Sin(theta) * MathF.Cos(phi), MathF.Cos(theta), MathF.Sin(theta) * MathF.Sin(phi));
                builder.Vertex(n.Item1 * radius, n.Item2 * radius + offset, n.Item3 * radius, n.Item1, n.Item2, n.Item3);
            }
        }
        for (var row = 0; row < rows - 1; row++) builder.Band(row * (slices + 1), (row + 1) * (slices + 1), slices);
        return builder.Upload();
    }

    private static Mesh Cylinder(float radius, float halfHeight, int slices)
    {
        var ring = slices + 1;
        var builder = new Builder(ring * 4 + 2, slices * 4);
        // Side: two rings with outward normals.
        for (var r = 0; r < 2; r++)
        {
            var y = r == 0 ? halfHeight : -halfHeight;
            for (var s = 0; s <= slices; s++)
            {
                var phi = 2f * MathF.PI * s / slices;
                var (x, z) = (MathF.Cos(phi), MathF.Sin(phi));
                builder.Vertex(x * radius, y, z * radius, x, 0f, z);
            }
        }
        builder.Band(0, ring, slices);
        // Caps: a fan around a centre, each with its own flat normal.
        for (var cap = 0; cap < 2; cap++)
        {
            var y = cap == 0 ? halfHeight : -halfHeight;
            var ny = cap == 0 ? 1f : -1f;
            var centre = builder.Vertex(0f, y, 0f, 0f, ny, 0f);
            var first = builder.VertexCount;
            for (var s = 0; s <= slices; s++)
            {
                var phi = 2f * MathF.PI * s / slices;
                builder.Vertex(MathF.Cos(phi) * radius, y, MathF.Sin(phi) * radius, 0f, ny, 0f);
            }
            for (var s = 0; s < slices; s++)
            {
                if (cap == 0) builder.Triangle(centre, first + s + 1, first + s);
                else builder.Triangle(centre, first + s, first + s + 1);
            }
        }
        return builder.Upload();
    }

    private sealed class Builder
    {
        private readonly float[] _positions;
        private readonly float[] _normals;
        private readonly ushort[] _indices;
        private int _index;

        public Builder(int vertices, int triangles)
        {
            _positions = new float[vertices * 3];
            _normals = new float[vertices * 3];
            _indices = new ushort[triangles * 3];
        }

        public int VertexCount { get; private set; }

        public int Vertex(float x, float y, float z, float nx, float ny, float nz)
        {
            var i = VertexCount * 3;
            (_positions[i], _positions[i + 1], _positions[i + 2]) = (x, y, z);
            (_normals[i], _normals[i + 1], _normals[i + 2]) = (nx, ny, nz);
            return VertexCount++;
        }

        public void Triangle(int a, int b, int c)
        {
            _indices[_index++] = (ushort)a;
            _indices[_index++] = (ushort)b;
            _indices[_index++] = (ushort)c;
        }

        /// <summary>Quads between a row and the row below it, wound counter-clockwise seen from outside.</summary>
        public void Band(int upper, int lower, int slices)
        {
            for (var s = 0; s < slices; s++)
            {
                int a = upper + s, d = upper + s + 1, b = lower + s, c = lower + s + 1;
                Triangle(a, d, b);
                Triangle(d, c, b);
            }
        }

        public Mesh Upload()
        {
            var mesh = new Mesh(VertexCount, _index / 3);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocIndices();
            new ReadOnlySpan<float>(_positions, 0, VertexCount * 3).CopyTo(new Span<float>(mesh.Vertices, VertexCount * 3));
            new ReadOnlySpan<float>(_normals, 0, VertexCount * 3).CopyTo(new Span<float>(mesh.Normals, VertexCount * 3));
            new ReadOnlySpan<ushort>(_indices, 0, _index).CopyTo(new Span<ushort>(mesh.Indices, _index));
            Raylib_cs.Raylib.UploadMesh(ref mesh, false);
            return mesh;
        }
    }
}
