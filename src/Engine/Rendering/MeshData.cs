using System.Numerics;
using Engine.Scene;

namespace Engine.Rendering;

/// <summary>
/// Triangles in the game's frame: positions, normals, texture coordinates and vertex colours, with
/// triangles wound so that cross(b - a, c - a) points out of the front face. Drawn by a backend, which
/// uploads it once and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class MeshData
{
    /// <summary>The most vertices one mesh can index.</summary>
    public const int MaxVertices = ushort.MaxValue + 1;

    public MeshData(Vector3[] positions, Vector3[] normals, Vector2[] uvs, Color[] colors, ushort[] indices)
    {
        if (normals.Length != positions.Length || uvs.Length != positions.Length || colors.Length != positions.Length)
            throw new ArgumentException("Every vertex needs a position, a normal, a texture coordinate and a colour");
        if (indices.Length % 3 != 0) throw new ArgumentException("Indices come in threes");
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Colors = colors;
        Indices = indices;
        LocalBounds = BoundsOf(positions);
    }

    public Vector3[] Positions { get; }
    public Vector3[] Normals { get; }
    public Vector2[] Uvs { get; }
    public Color[] Colors { get; }
    public ushort[] Indices { get; }

    public int VertexCount => Positions.Length;
    public int TriangleCount => Indices.Length / 3;

    /// <summary>The box around the vertices in the mesh's own space.</summary>
    public Bounds LocalBounds { get; private set; }

    /// <summary>Raised by <see cref="MarkChanged"/>, so a backend knows to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>Call after changing the arrays in place.</summary>
    public void MarkChanged()
    {
        LocalBounds = BoundsOf(Positions);
        Version++;
    }

    private static Bounds BoundsOf(Vector3[] positions)
    {
        if (positions.Length == 0) return new Bounds(Vector3.Zero, Vector3.Zero);
        var min = positions[0];
        var max = positions[0];
        foreach (var p in positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return Bounds.FromMinMax(min, max);
    }
}
