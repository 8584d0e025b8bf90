/*
 * Renders the views of the game's cameras with Raylib. DrawCameras is the per-frame entry: it
 * picks and orders the cameras, draws those with a target, then those on the screen, and finally
 * frees idle meshes; RenderCamera draws a single target on demand. Both end in DrawView, which
 * opens the 3D mode, builds the draw list and draws opaque items, transparent items, effects and
 * texts in that order. The fields _scenes and _flipY carry the state of the view in progress, and
 * the cached uniform values must match what the shader last received.
 */
using System.Numerics;
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineColor = Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;
using Material = Raylib_cs.Material;
using Shader = Raylib_cs.Shader;

namespace Engine.Raylib;

/// <summary>
/// Draws the cameras' views: meshes through one program (opaque, then transparent back to front), then
/// particles and trails. Every list and buffer is kept between frames, so a frame allocates nothing.
/// </summary>
internal sealed unsafe partial class WorldRenderer : IRenderBackend, IDisposable
{
    // Meshes of a scene that is gone are freed once unused for this many frames.
    private const int MeshUnusedFrames = 300;

    /// <summary>
    /// Its own inverse, so putting it on both sides of a matrix converts the frame going in and
    /// coming out: a translation of (1, 2, 3) becomes (1, 2, -3).
    /// </summary>
    private static readonly Matrix4x4 _mirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>
    /// Indexed by kind, then detail: column 0 is the high mesh, column 1 the low one. Kinds that
    /// are not round hold the same GPU mesh in both columns, so it must be freed once.
    /// </summary>
    private readonly Mesh[,] _primitives;
    /// <summary>
    /// Keyed by identity: two MeshData objects with equal contents have separate GPU meshes.
    /// </summary>
    private readonly Dictionary<MeshData, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
    private readonly List<MeshData> _stale = new();
    private readonly Dictionary<RenderTexture, RenderTexture2D> _targets = new(ReferenceEqualityComparer.Instance);
    private readonly DrawList _list = new();
    private readonly List<Camera> _cameras = new();
    private readonly Shader _shader;
    private Material _material;
    private readonly Texture2D _white;
    private readonly int _locLightDirection, _locLightColor, _locAmbient, _locViewPosition, _locFogColor, _locFogParams;
    private readonly int _locMode, _locFill, _locPoint, _locFinalColor;
    private int _frame;
    /// <summary>
    /// The uniform values last sent to the shader. The starting values, -1 and NaN, compare unequal
    /// to whatever comes first, so the first use is sent. Code that sets these uniforms elsewhere
    /// must update the fields too, or SetLook will skip a needed change.
    /// </summary>
    private int _mode = -1;
    private float _fill = float.NaN;
    private Vector3 _point = new(float.NaN);
    private Vector4 _finalColor = new(float.NaN);
    /// <summary>
    /// Set while cameras are being drawn, null otherwise; the effects and texts take null as no
    /// scene filter.
    /// </summary>
    private IReadOnlyList<Engine.Scene.Scene>? _scenes;
    // Targets are drawn upside down, so their rows come out top first as pictures expect.
    private bool _flipY;

    private sealed class GpuMesh
    {
        public Mesh Mesh;
        /// <summary>
        /// The MeshData version this upload was made from; a difference makes Gpu upload again.
        /// </summary>
        public int Version;
        public int LastFrame;
    }

    public WorldRenderer()
    {
        var kinds = Enum.GetValues<PrimitiveMesh>();
        _primitives = new Mesh[kinds.Length, 2];
        foreach (var kind in kinds)
        {
            _primitives[(int)kind, 0] = MeshFactory.Upload(PrimitiveMeshes.Geometry(kind, MeshDetail.High));
            _primitives[(int)kind, 1] = PrimitiveMeshes.IsRound(kind)
                ? MeshFactory.Upload(PrimitiveMeshes.Geometry(kind, MeshDetail.Low))
                : _primitives[(int)kind, 0];
        }
        _shader = RL.LoadShaderFromMemory(LitShader.Vertex, LitShader.Fragment);
        _locLightDirection = RL.GetShaderLocation(_shader, "lightDirection");
        _locLightColor = RL.GetShaderLocation(_shader, "lightColor");
        _locAmbient = RL.GetShaderLocation(_shader, "ambientColor");
        _locViewPosition = RL.GetShaderLocation(_shader, "viewPosition");
        _locFogColor = RL.GetShaderLocation(_shader, "fogColor");
        _locFogParams = RL.GetShaderLocation(_shader, "fogParams");
        _locMode = RL.GetShaderLocation(_shader, "mode");
        _locFill = RL.GetShaderLocation(_shader, "fill");
        _locPoint = RL.GetShaderLocation(_shader, "point");
        _locFinalColor = RL.GetShaderLocation(_shader, "finalColor");
        _material = RL.LoadMaterialDefault();
        _material.Shader = _shader;
        // Raylib's default white texture, kept because Draw overwrites the albedo map with other
        // textures.
        _white = _material.Maps[(int)MaterialMapIndex.Albedo].Texture;
        InitEffects();
        InitBatch();
    }

    /// <summary>The mesh of a primitive at a detail, for the bare benchmark loop.</summary>
    public Mesh Primitive(PrimitiveMesh kind, MeshDetail detail = MeshDetail.High) => _primitives[(int)kind, (int)detail];

    public Material BareMaterial => _material;

    /// <summary>Draws every camera of the scenes: those with a target into it, then the screen ones by depth.</summary>
    public void DrawCameras(IReadOnlyList<Engine.Scene.Scene> scenes)
    {
        _frame++;
        _scenes = scenes;
        _cameras.Clear();
        var all = RenderRegistry.Cameras;
        for (var i = 0; i < all.Count; i++)
            if (IsIn(all[i].SceneObject.Scene, scenes)) _cameras.Add(all[i]);
        // Stable by depth: cameras of one depth keep the order they were enabled in.
        for (var i = 1; i < _cameras.Count; i++)
        {
            var camera = _cameras[i];
            // An insertion sort that moves only strictly greater depths. For depths 2, 1a, 1b it
            // gives 1a, 2, 1b and then 1a, 1b, 2: the last camera passes 2 but stops behind its
            // equal.
            var j = i - 1;
            for (; j >= 0 && _cameras[j].Depth > camera.Depth; j--) _cameras[j + 1] = _cameras[j];
            _cameras[j + 1] = camera;
        }
        // Targets go first, so a screen camera that shows one of them gets this frame's picture.
        foreach (var camera in _cameras)
            if (camera.TargetTexture != null) DrawIntoTarget(camera);
        var drewScreen = false;
        foreach (var camera in _cameras)
        {
            if (camera.TargetTexture != null) continue;
            // The first screen camera clears even if it does not ask to, or the previous picture
            // would show through. The clear covers depth as well as colour, so a later camera that
            // does not clear is still depth-tested against what the earlier ones drew.
            if (camera.ClearColor || !drewScreen) RL.ClearBackground(ToRl(camera.BackgroundColor));
            DrawView(camera, Camera.Aspect, RL.GetScreenHeight());
            drewScreen = true;
        }
        if (!drewScreen) RL.ClearBackground(RlColor.Black);
        FreeUnusedMeshes();
        _scenes = null;
    }

    public void RenderCamera(Camera camera)
    {
        if (camera.TargetTexture == null) return;
        // Outside a frame there is no scene list, so the loaded scenes stand in for it. The frame
        // counter does not move here.
        _scenes ??= Engine.Scene.SceneManager.LoadedScenes.ToArray();
        DrawIntoTarget(camera);
        _scenes = null;
    }

    public byte[] ReadPixels(RenderTexture texture)
    {
        // Four bytes per pixel, so a 2 by 2 texture gives 16. A texture that no camera has drawn
        // into comes back as zeros.
        var pixels = new byte[texture.Width * texture.Height * 4];
        if (!_targets.TryGetValue(texture, out var target)) return pixels;
        var image = RL.LoadImageFromTexture(target.Texture);
        try
        {
            // Forces four bytes per pixel, which the length of the copy below depends on.
            RL.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            // Drawn upside down, so the first row in memory is the top of the picture.
            new ReadOnlySpan<byte>(image.Data, pixels.Length).CopyTo(pixels);
        }
        finally { RL.UnloadImage(image); }
        return pixels;
    }

    /// <summary>The GPU texture of a render target once a camera has drawn into it.</summary>
    public bool TryGetTarget(RenderTexture texture, out Texture2D gpu)
    {
        var found = _targets.TryGetValue(texture, out var target);
        gpu = target.Texture;
        return found;
    }

    private void DrawIntoTarget(Camera camera)
    {
        var texture = camera.TargetTexture!;
        if (!_targets.TryGetValue(texture, out var target))
        {
            // Created at the first draw at the texture's size and reused afterwards, so the handle
            // given to the UI texture stays valid until Dispose.
            target = RL.LoadRenderTexture(texture.Width, texture.Height);
            _targets[texture] = target;
            texture.UiTexture.BackendHandle = target.Texture;
        }
        RL.BeginTextureMode(target);
        if (camera.ClearColor) RL.ClearBackground(ToRl(camera.BackgroundColor));
        // Must be set before DrawView, since Begin3D, the effects and the texts read it, and reset
        // afterwards so that screen cameras are not flipped.
        _flipY = true;
        DrawView(camera, camera.TargetAspect, texture.Height);
        _flipY = false;
        RL.EndTextureMode();
        texture.RenderedCount++;
    }

    private void DrawView(Camera camera, float aspect, float pixelHeight)
    {
        var t = camera.Transform;
        Begin3D(t.Position, t.Forward, t.Up, camera.FieldOfView, camera.NearClip, camera.FarClip);
        _list.Build(camera, aspect, pixelHeight, _scenes);
        foreach (ref readonly var item in _list.Opaque) Draw(in item);
        // Collected opaque items must be drawn before depth writes stop. From there on things are
        // still tested against the opaque depth but leave none of their own, so transparent
        // surfaces do not cut holes in one another.
        FlushBatch();
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableDepthMask();
        foreach (ref readonly var item in _list.Transparent) Draw(in item);
        FlushBatch();
        DrawEffects(camera);
        DrawWorldTexts(camera, pixelHeight);
        Rlgl.DrawRenderBatchActive();
        // Pending quads are flushed first, while depth writes are off. They must come back on
        // before the next view, because a depth clear obeys the mask too.
        Rlgl.EnableDepthMask();
        if (_flipY) Rlgl.EnableBackfaceCulling();
        RL.EndMode3D();
    }

    /// <summary>Sets up the plain lit look and the view for the bare benchmark loop.</summary>
    public void BeginBare(Vector3 position, Vector3 forward, Vector3 up, float fieldOfView, float near, float far)
    {
        SetLook(new RenderLook(ShaderKind.Lit, EngineColor.White, null, 0f, Vector4.Zero, EngineColor.Black, Engine.Rendering.Material.GeometryQueue, false));
        // Draw leaves the last item's texture in the map, so the bare loop has to put white back.
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _white;
        Begin3D(position, forward, up, fieldOfView, near, far);
    }

    private void Begin3D(Vector3 position, Vector3 forward, Vector3 up, float fieldOfView, float near, float far)
    {
        var eye = ToRl(position);
        var camera = new Camera3D(eye, eye + ToRl(forward), ToRl(up), fieldOfView, CameraProjection.Perspective);
        // Must precede BeginMode3D, which builds the projection from these planes.
        Rlgl.SetClipPlanes(near, far);

        var light = Light.Main;
        // Without a main light the colour sent is black, and the fallback direction just gives
        // Normalize a usable vector.
        var direction = Vector3.Normalize(ToRl(light?.Direction ?? new Vector3(0.3f, -1f, 0.5f)));
        var lightColor = light != null ? light.Color * light.Intensity : EngineColor.Black;
        var ambient = RenderSettings.AmbientColor;
        var fog = RenderSettings.FogColor;
        var lightRgb = new Vector3(lightColor.R, lightColor.G, lightColor.B);
        var ambientRgb = new Vector3(ambient.R, ambient.G, ambient.B);
        var fogRgb = new Vector3(fog.R, fog.G, fog.B);
        var fogParams = new Vector3(RenderSettings.FogStart, RenderSettings.FogEnd, RenderSettings.FogEnabled ? 1f : 0f);
        RL.SetShaderValue(_shader, _locLightDirection, &direction, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_shader, _locLightColor, &lightRgb, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_shader, _locAmbient, &ambientRgb, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_shader, _locViewPosition, &eye, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_shader, _locFogColor, &fogRgb, ShaderUniformDataType.Vec3);
        RL.SetShaderValue(_shader, _locFogParams, &fogParams, ShaderUniformDataType.Vec3);
        RL.BeginMode3D(camera);
        if (!_flipY) return;
        // Has to follow BeginMode3D, which loads a fresh projection. The flip is multiplied onto
        // that matrix and vanishes with it when EndMode3D restores the old one. ModelView is
        // selected again for the drawing that follows.
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.Scalef(1f, -1f, 1f);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.DisableBackfaceCulling(); // the flip turns every triangle over
    }

    private void Draw(in DrawItem item)
    {
        var look = item.Look;
        var geometry = item.Renderer.MeshData ?? PrimitiveMeshes.Geometry(item.Renderer.Mesh, item.Detail);
        // A batched item is only collected here and reaches the GPU at a later FlushBatch, so
        // whoever calls Draw must flush after the last item.
        if (CanBatch(in item, geometry))
        {
            AddToBatch(in item, geometry);
            return;
        }
        // Items collected so far come earlier in the list, so they go out first; otherwise
        // transparent ones would lose their back to front order.
        FlushBatch();
        var mesh = item.Renderer.MeshData is { } data ? Gpu(data) : _primitives[(int)item.Renderer.Mesh, (int)item.Detail];
        var color = look.Color;
        var texture = _white;
        // A TextureAsset contributes just its colour, over white. A render target that has not
        // been drawn into yet falls through both cases and also shows as white.
        switch (look.Texture)
        {
            case TextureAsset flat: color *= flat.Color; break;
            case RenderTexture target when _targets.TryGetValue(target, out var gpu): texture = gpu.Texture; break;
        }
        SetLook(look);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = ToRl(color);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        RL.DrawMesh(mesh, _material, ToRl(item.World));
    }

    // Uniforms are sent only when they change: most draws share the plain lit look.
    private void SetLook(in RenderLook look)
    {
        var mode = look.Shader switch
        {
            ShaderKind.Unlit => LitShader.ModeUnlit,
            ShaderKind.Dissolve => LitShader.ModeDissolve,
            ShaderKind.Fill => LitShader.ModeFill,
            _ => LitShader.ModeLit,
        };
        if (mode != _mode)
        {
            _mode = mode;
            RL.SetShaderValue(_shader, _locMode, &mode, ShaderUniformDataType.Int);
        }
        // Lit and unlit looks leave the remaining uniforms alone. Shader and cached fields then
        // keep the same older values, so the comparisons below stay right when a fill or dissolve
        // look returns.
        if (mode is LitShader.ModeLit or LitShader.ModeUnlit) return;
        var fill = look.Fill;
        if (fill != _fill)
        {
            _fill = fill;
            RL.SetShaderValue(_shader, _locFill, &fill, ShaderUniformDataType.Float);
        }
        if (mode != LitShader.ModeDissolve) return;
        var point = new Vector3(look.Point.X, look.Point.Y, look.Point.Z);
        if (point != _point)
        {
            _point = point;
            RL.SetShaderValue(_shader, _locPoint, &point, ShaderUniformDataType.Vec3);
        }
        var final = new Vector4(look.FinalColor.R, look.FinalColor.G, look.FinalColor.B, look.FinalColor.A);
        if (final != _finalColor)
        {
            _finalColor = final;
            RL.SetShaderValue(_shader, _locFinalColor, &final, ShaderUniformDataType.Vec4);
        }
    }

    private Mesh Gpu(MeshData data)
    {
        if (_meshes.TryGetValue(data, out var gpu))
        {
            // A changed version replaces the whole GPU mesh; the old one is unloaded first so that
            // its buffers do not leak.
            if (gpu.Version != data.Version)
            {
                RL.UnloadMesh(gpu.Mesh);
                gpu.Mesh = MeshFactory.Upload(data);
                gpu.Version = data.Version;
            }
        }
        else
        {
            gpu = new GpuMesh { Mesh = MeshFactory.Upload(data), Version = data.Version };
            _meshes[data] = gpu;
        }
        // Marks the mesh as used, which keeps FreeUnusedMeshes from dropping it.
        gpu.LastFrame = _frame;
        return gpu.Mesh;
    }

    private void FreeUnusedMeshes()
    {
        // Sweeps once every 300 frames. A mesh last drawn in frame 250 is 50 frames idle at the
        // sweep in 300 and stays, then 350 idle in 600 and goes; one last drawn in 300 is exactly
        // 300 idle in 600 and waits for 900. If drawn again later, Gpu uploads it anew.
        if (_frame % MeshUnusedFrames != 0) return;
        foreach (var (data, gpu) in _meshes)
            if (_frame - gpu.LastFrame > MeshUnusedFrames) _stale.Add(data);
        foreach (var data in _stale)
        {
            RL.UnloadMesh(_meshes[data].Mesh);
            _meshes.Remove(data);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        var kinds = Enum.GetValues<PrimitiveMesh>();
        foreach (var kind in kinds)
        {
            RL.UnloadMesh(_primitives[(int)kind, 0]);
            // The same test as in the constructor: for other kinds this column repeats the mesh
            // just unloaded.
            if (PrimitiveMeshes.IsRound(kind)) RL.UnloadMesh(_primitives[(int)kind, 1]);
        }
        foreach (var gpu in _meshes.Values) RL.UnloadMesh(gpu.Mesh);
        _meshes.Clear();
        foreach (var target in _targets.Values) RL.UnloadRenderTexture(target);
        _targets.Clear();
        DisposeEffects();
        DisposeBatch();
        // UnloadMaterial also frees the textures in its maps, except Raylib's default one. A
        // render target's texture left here by Draw has already been freed above and would be
        // freed twice.
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _white;
        // The material owns the shader; unloading it frees both and its map array.
        RL.UnloadMaterial(_material);
    }

    internal static bool IsIn(Engine.Scene.Scene? scene, IReadOnlyList<Engine.Scene.Scene> scenes) => DrawList.Contains(scenes, scene);

    // The only places where the game's frame meets Raylib's: every position, direction and matrix passes here.
    internal static Vector3 ToRl(Vector3 p) => new(p.X, p.Y, -p.Z);

    /// <summary>A world matrix of the game as Raylib wants it: mirrored on both sides (so winding is kept) and column-major.</summary>
    internal static Matrix4x4 ToRl(Matrix4x4 world) => Matrix4x4.Transpose(_mirrorZ * world * _mirrorZ);

    internal static RlColor ToRl(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }
}
