using System.Numerics;
using Engine.Physics;
using Engine.Scene;

namespace Engine.Rendering;

/// <summary>
/// Merges the parts of a built object that never change (a chunk's walls, slabs and frames) into a few
/// meshes drawn in one call each, with the parts' colours baked into the vertices. Left alone: inactive or
/// disabled renderers, transparent ones, those with a material other than plain lit colour or with overrides,
/// anything carried by a rigid body, and whatever the caller's rule keeps apart (what breaks, moves or dies).
/// The merged parts keep their objects and colliders; they are only no longer drawn on their own.
/// </summary>
public static class StaticBatching
{
    public const string BatchName = "StaticBatch";

    /// <summary>Parts at least this large (world units) keep the fine cut of round primitives.</summary>
    public const float HighDetailSize = 1.5f;

    /// <summary>Merges the root's static parts into child objects of the root; returns their renderers.</summary>
    public static IReadOnlyList<MeshRenderer> Combine(Transform root, Predicate<MeshRenderer>? keepSeparate = null)
    {
        var made = new List<MeshRenderer>();
        if (root.SceneObject.IsDestroyed) return made;
        var toRoot = root.WorldToLocalMatrix;
        // One group per layer, so cameras that draw some layers only still can.
        var groups = new SortedDictionary<int, List<MeshRenderer>>();
        foreach (var r in root.SceneObject.GetComponentsInChildren<MeshRenderer>())
        {
            if (!CanMerge(r, root, keepSeparate)) continue;
            var layer = r.SceneObject.Layer;
            if (!groups.TryGetValue(layer, out var list)) groups[layer] = list = new List<MeshRenderer>();
            list.Add(r);
        }
        foreach (var (layer, parts) in groups)
        {
            var builder = new Builder();
            foreach (var r in parts)
            {
                var mesh = MeshOf(r);
                if (builder.VertexCount + mesh.VertexCount > MeshData.MaxVertices)
                {
                    made.Add(Emit(root, layer, builder, made.Count));
                    builder = new Builder();
                }
                builder.Add(mesh, r.Transform.LocalToWorldMatrix * toRoot, r.ResolveLook().Color * TextureTint(r));
                r.IsBatched = true;
            }
            if (builder.VertexCount > 0) made.Add(Emit(root, layer, builder, made.Count));
        }
        return made;
    }

    private static bool CanMerge(MeshRenderer r, Transform root, Predicate<MeshRenderer>? keepSeparate)
    {
        if (r.IsBatched || r.IsStaticBatch || !r.IsActiveAndEnabled || r.HasPropertyBlock) return false;
        var m = r.SharedMaterial;
        if (m != null && (m.Shader != ShaderKind.Lit || m.Transparent || m.MainTexture is RenderTexture || !m.Properties.IsEmpty)) return false;
        var look = r.ResolveLook();
        if (look.Transparent) return false;
        for (var t = r.Transform; t != null; t = t.Parent)
        {
            if (t.SceneObject.GetComponent<Rigidbody>() != null) return false;
            if (t == root) break;
        }
        return keepSeparate == null || !keepSeparate(r);
    }

    private static Color TextureTint(MeshRenderer r) => r.SharedMaterial?.MainTexture is TextureAsset t ? t.Color : Color.White;

    private static MeshData MeshOf(MeshRenderer r)
    {
        if (r.MeshData != null) return r.MeshData;
        var size = r.Bounds.Size;
        var detail = MathF.Max(size.X, MathF.Max(size.Y, size.Z)) >= HighDetailSize ? MeshDetail.High : MeshDetail.Low;
        return PrimitiveMeshes.Geometry(r.Mesh, detail);
    }

    private static MeshRenderer Emit(Transform root, int layer, Builder builder, int index)
    {
        var obj = new SceneObject(index == 0 ? BatchName : BatchName + index, root.SceneObject.Scene) { Layer = layer };
        obj.Transform.SetParent(root, worldPositionStays: false);
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.MeshData = builder.ToMesh();
        renderer.IsStaticBatch = true;
        return renderer;
    }

    private sealed class Builder
    {
        private readonly List<Vector3> _positions = new();
        private readonly List<Vector3> _normals = new();
        private readonly List<Vector2> _uvs = new();
        private readonly List<Color> _colors = new();
        private readonly List<ushort> _indices = new();

        public int VertexCount => _positions.Count;

        public void Add(MeshData mesh, Matrix4x4 toRoot, Color color)
        {
            var first = _positions.Count;
            // Normals go through the inverse transpose, so scaled boxes keep their faces' directions.
            var normalMatrix = Matrix4x4.Invert(toRoot, out var inverse) ? Matrix4x4.Transpose(inverse) : toRoot;
            for (var i = 0; i < mesh.VertexCount; i++)
            {
                _positions.Add(Vector3.Transform(mesh.Positions[i], toRoot));
                var n = Vector3.TransformNormal(mesh.Normals[i], normalMatrix);
                _normals.Add(n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Vector3.UnitY);
                _uvs.Add(mesh.Uvs[i]);
                _colors.Add(mesh.Colors[i] * color);
            }
            // A mirrored part turns its triangles inside out unless their order is turned too.
            var mirrored = toRoot.GetDeterminant() < 0f;
            var idx = mesh.Indices;
            for (var i = 0; i < idx.Length; i += 3)
            {
                _indices.Add((ushort)(first + idx[i]));
                _indices.Add((ushort)(first + (mirrored ? idx[i + 2] : idx[i + 1])));
                _indices.Add((ushort)(first + (mirrored ? idx[i + 1] : idx[i + 2])));
            }
        }

        public MeshData ToMesh() => new(_positions.ToArray(), _normals.ToArray(), _uvs.ToArray(), _colors.ToArray(), _indices.ToArray());
    }
}
