/*
 * Copies a mesh's vertex attributes and indices into native buffers, then sends them to the
 * graphics card. The order is fixed: the counts size the buffers, the loops fill them, and the
 * upload comes last because it reads what they hold.
 */
using System.Numerics;
using Engine.Rendering;
using Raylib_cs;

namespace Engine.Raylib;

/// <summary>Uploads the engine's meshes: mirrored in Z into Raylib's right-handed frame, triangles turned to match.</summary>
internal static unsafe class MeshFactory
{
    public static Mesh Upload(MeshData data)
    {
        var count = data.VertexCount;
        var mesh = new Mesh(count, data.TriangleCount);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocColors();
        mesh.AllocIndices();
        var positions = new Span<float>(mesh.Vertices, count * 3);
        var normals = new Span<float>(mesh.Normals, count * 3);
        var uvs = new Span<float>(mesh.TexCoords, count * 2);
        var colors = new Span<byte>(mesh.Colors, count * 4);
        for (var i = 0; i < count; i++)
        {
            Vector3 p = data.Positions[i], n = data.Normals[i];
            (positions[i * 3], positions[i * 3 + 1], positions[i * 3 + 2]) = (p.X, p.Y, -p.Z);
            (normals[i * 3], normals[i * 3 + 1], normals[i * 3 + 2]) = (n.X, n.Y, -n.Z);
            (uvs[i * 2], uvs[i * 2 + 1]) = (data.Uvs[i].X, data.Uvs[i].Y);
            var (r, g, b, a) = data.Colors[i].ToBytes();
            (colors[i * 4], colors[i * 4 + 1], colors[i * 4 + 2], colors[i * 4 + 3]) = (r, g, b, a);
        }
        // Mirroring turns every triangle over; swapping two corners turns it back.
        var indices = new Span<ushort>(mesh.Indices, data.Indices.Length);
        var source = data.Indices;
        // The first corner stays and the other two trade places, so (0, 1, 2) is written as (0, 2,
        // 1). The index count must be a multiple of three, or the last step reads past the end.
        for (var i = 0; i < source.Length; i += 3)
            (indices[i], indices[i + 1], indices[i + 2]) = (source[i], source[i + 2], source[i + 1]);
        // Passed by ref because Raylib writes the buffer ids into the struct, and the returned
        // copy needs them for drawing.
        Raylib_cs.Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }
}
