using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Small parts in the plain lit look (figure limbs, guns, panes) are transformed here and sent together in
/// one draw, in the order they were sorted in, instead of one draw call each: with software drawing the
/// cost of a call outweighs a few dozen vertices many times over.
/// </summary>
internal sealed unsafe partial class WorldRenderer
{
    /// <summary>Parts with more vertices than this are drawn on their own.</summary>
    private const int BatchPartVertices = 600;
    private const int BatchVertices = 16384;
    private const int BatchIndices = BatchVertices * 3;

    private Mesh _batch;
    private int _batchVertices;
    private int _batchIndices;

    private void InitBatch()
    {
        _batch = new Mesh(BatchVertices, BatchIndices / 3);
        _batch.AllocVertices();
        _batch.AllocNormals();
        _batch.AllocTexCoords();
        _batch.AllocColors();
        _batch.AllocIndices();
        new Span<float>(_batch.Vertices, BatchVertices * 3).Clear();
        new Span<float>(_batch.Normals, BatchVertices * 3).Clear();
        new Span<float>(_batch.TexCoords, BatchVertices * 2).Clear();
        new Span<byte>(_batch.Colors, BatchVertices * 4).Clear();
        new Span<ushort>(_batch.Indices, BatchIndices).Clear();
        RL.UploadMesh(ref _batch, true);
    }

    private void DisposeBatch() => RL.UnloadMesh(_batch);

    private bool CanBatch(in DrawItem item, MeshData geometry) =>
        item.Look.Shader == ShaderKind.Lit && item.Look.Texture is null or TextureAsset && geometry.VertexCount <= BatchPartVertices;

    /// <summary>Adds a part to the pending batch, sending the batch first when the part does not fit.</summary>
    private void AddToBatch(in DrawItem item, MeshData geometry)
    {
        if (_batchVertices + geometry.VertexCount > BatchVertices || _batchIndices + geometry.Indices.Length > BatchIndices) FlushBatch();
        var world = item.World;
        var normalMatrix = Matrix4x4.Invert(world, out var inverse) ? Matrix4x4.Transpose(inverse) : world;
        var color = item.Look.Color;
        if (item.Look.Texture is TextureAsset flat) color *= flat.Color;
        var positions = new Span<float>(_batch.Vertices, BatchVertices * 3);
        var normals = new Span<float>(_batch.Normals, BatchVertices * 3);
        var colors = new Span<byte>(_batch.Colors, BatchVertices * 4);
        var first = _batchVertices;
        for (var i = 0; i < geometry.VertexCount; i++)
        {
            var p = Vector3.Transform(geometry.Positions[i], world);
            var n = Vector3.TransformNormal(geometry.Normals[i], normalMatrix);
            var length = n.Length();
            if (length > 1e-12f) n /= length;
            var v = (first + i) * 3;
            // Straight into Raylib's frame: Z mirrored.
            (positions[v], positions[v + 1], positions[v + 2]) = (p.X, p.Y, -p.Z);
            (normals[v], normals[v + 1], normals[v + 2]) = (n.X, n.Y, -n.Z);
            var (r, g, b, a) = (geometry.Colors[i] * color).ToBytes();
            var c = (first + i) * 4;
            (colors[c], colors[c + 1], colors[c + 2], colors[c + 3]) = (r, g, b, a);
        }
        // Mirroring turns triangles over, and so does a mirrored part: two turns cancel.
        var mirrored = world.GetDeterminant() < 0f;
        var indices = new Span<ushort>(_batch.Indices, BatchIndices);
        var source = geometry.Indices;
        var k = _batchIndices;
        for (var i = 0; i < source.Length; i += 3)
        {
            indices[k++] = (ushort)(first + source[i]);
            indices[k++] = (ushort)(first + (mirrored ? source[i + 1] : source[i + 2]));
            indices[k++] = (ushort)(first + (mirrored ? source[i + 2] : source[i + 1]));
        }
        _batchVertices += geometry.VertexCount;
        _batchIndices = k;
    }

    /// <summary>Sends the pending batch as one draw.</summary>
    private void FlushBatch()
    {
        if (_batchIndices == 0) return;
        RL.UpdateMeshBuffer(_batch, Mesh.VboIdIndexVertices, _batch.Vertices, _batchVertices * 12, 0);
        RL.UpdateMeshBuffer(_batch, Mesh.VboIdIndexNormals, _batch.Normals, _batchVertices * 12, 0);
        RL.UpdateMeshBuffer(_batch, Mesh.VboIdIndexColors, _batch.Colors, _batchVertices * 4, 0);
        RL.UpdateMeshBuffer(_batch, Mesh.VboIdIndexIndices, _batch.Indices, _batchIndices * 2, 0);
        var mesh = _batch;
        mesh.TriangleCount = _batchIndices / 3;
        SetLook(new RenderLook(ShaderKind.Lit, Engine.Rendering.Color.White, null, 0f, Vector4.Zero, Engine.Rendering.Color.Black, 0, false));
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = Raylib_cs.Color.White;
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _white;
        RL.DrawMesh(mesh, _material, Matrix4x4.Identity);
        _batchVertices = 0;
        _batchIndices = 0;
    }
}
