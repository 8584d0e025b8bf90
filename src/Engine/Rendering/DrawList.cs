using System.Numerics;
using Engine.Scene;

namespace Engine.Rendering;

/// <summary>One renderer to draw this frame: its resolved look, world matrix, squared distance to the camera and detail.</summary>
public readonly record struct DrawItem(MeshRenderer Renderer, RenderLook Look, Matrix4x4 World, float DistanceSquared, MeshDetail Detail, int Order);

/// <summary>
/// What a camera draws this frame, in order: the opaque renderers by render queue and then front to back
/// (so hidden pixels are skipped early), then the transparent ones back to front with the render queue
/// as the tiebreak. Renderers outside the camera's view or layers, and parts a static batch draws, are left out.
/// The arrays are kept between frames, so building allocates nothing once they have grown.
/// </summary>
public sealed class DrawList
{
    private static readonly Comparison<DrawItem> _opaqueOrder = (a, b) =>
    {
        var c = a.Look.Queue.CompareTo(b.Look.Queue);
        if (c != 0) return c;
        c = a.DistanceSquared.CompareTo(b.DistanceSquared);
        return c != 0 ? c : a.Order.CompareTo(b.Order);
    };

    private static readonly Comparison<DrawItem> _transparentOrder = (a, b) =>
    {
        var c = b.DistanceSquared.CompareTo(a.DistanceSquared);
        if (c != 0) return c;
        c = a.Look.Queue.CompareTo(b.Look.Queue);
        return c != 0 ? c : a.Order.CompareTo(b.Order);
    };

    private DrawItem[] _opaque = new DrawItem[256];
    private DrawItem[] _transparent = new DrawItem[64];
    private int _opaqueCount;
    private int _transparentCount;

    public ReadOnlySpan<DrawItem> Opaque => new(_opaque, 0, _opaqueCount);
    public ReadOnlySpan<DrawItem> Transparent => new(_transparent, 0, _transparentCount);

    /// <summary>How many live renderers the last build left out as outside the view.</summary>
    public int Culled { get; private set; }

    /// <summary>Collects and orders what the camera draws; with scenes given, only renderers of those scenes.</summary>
    public void Build(Camera camera, float aspect, float screenHeight, IReadOnlyList<Scene.Scene>? scenes = null)
    {
        _opaqueCount = _transparentCount = 0;
        Culled = 0;
        var frustum = Frustum.Of(camera, aspect);
        var eye = camera.Transform.Position;
        var mask = camera.CullingMask;
        var fov = camera.FieldOfView;
        var renderers = RenderRegistry.Renderers;
        for (var i = 0; i < renderers.Count; i++)
        {
            var r = renderers[i];
            if (r.IsBatched) continue;
            var obj = r.SceneObject;
            if ((mask & (1 << obj.Layer)) == 0) continue;
            if (scenes != null && !Contains(scenes, obj.Scene)) continue;
            var world = r.Transform.LocalToWorldMatrix;
            var bounds = r.LocalBounds.Transformed(world);
            if (!frustum.Intersects(bounds))
            {
                Culled++;
                continue;
            }
            var look = r.ResolveLook();
            if (look.Color.A <= 0f && look.Shader != ShaderKind.Fill) continue;
            var distanceSquared = Vector3.DistanceSquared(eye, bounds.Center);
            var size = MathF.Max(bounds.Extents.X, MathF.Max(bounds.Extents.Y, bounds.Extents.Z)) * 2f;
            var detail = PrimitiveMeshes.IsRound(r.Mesh) && r.MeshData == null
                ? PrimitiveMeshes.DetailFor(size, MathF.Sqrt(distanceSquared), fov, screenHeight)
                : MeshDetail.High;
            var item = new DrawItem(r, look, world, distanceSquared, detail, i);
            if (look.Transparent) Add(ref _transparent, ref _transparentCount, item);
            else Add(ref _opaque, ref _opaqueCount, item);
        }
        _opaque.AsSpan(0, _opaqueCount).Sort(_opaqueOrder);
        _transparent.AsSpan(0, _transparentCount).Sort(_transparentOrder);
    }

    private static void Add(ref DrawItem[] items, ref int count, DrawItem item)
    {
        if (count == items.Length) Array.Resize(ref items, items.Length * 2);
        items[count++] = item;
    }

    /// <summary>Whether the scene is one of those being drawn (by reference).</summary>
    internal static bool Contains(IReadOnlyList<Scene.Scene> scenes, Scene.Scene? scene)
    {
        if (scene == null) return false;
        for (var i = 0; i < scenes.Count; i++)
            if (ReferenceEquals(scenes[i], scene)) return true;
        return false;
    }
}
