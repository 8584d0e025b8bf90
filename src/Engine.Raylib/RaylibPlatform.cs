using System.Diagnostics;
using System.Numerics;
using System.Text;
using Engine.Hosting;
using Engine.Input;
using Engine.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using EngineColor = Engine.Rendering.Color;
using RlColor = Raylib_cs.Color;
using Material = Raylib_cs.Material;
using static Engine.Raylib.WorldRenderer;

namespace Engine.Raylib;

/// <summary>A bare draw call for the benchmark: a primitive, its world matrix and its colour.</summary>
public readonly record struct BareDrawItem(PrimitiveMesh Mesh, Matrix4x4 World, EngineColor Color);

/// <summary>The desktop window: draws the host's scenes through Raylib and feeds its mouse, touches and keys to the host.</summary>
public sealed unsafe class RaylibPlatform : IPlatform
{
    /// <summary>The exit code for a machine without a display.</summary>
    public const int NoDisplayExitCode = 2;

    private readonly Dictionary<string, byte[]> _textBytes = new(StringComparer.Ordinal);
    private Dictionary<int, Vector2> _touches = new();
    private Dictionary<int, Vector2> _previousTouches = new();
    private WorldRenderer _world = null!;
    private bool _focused = true;
    private string? _screenshotPath;
    private bool _disposed;
    private readonly Stopwatch _drawWatch = new();
    private double _drawTotalMs;
    private int _drawFrames;
    private readonly RaylibUi _ui = new();

    private RaylibPlatform() { }

    public string Name => "raylib";

    public bool ShouldClose => _closeRequested || RL.WindowShouldClose();

    // Set from another thread (a quit signal); the frame loop reads it.
    private volatile bool _closeRequested;

    /// <summary>Ends the run at the next frame, as closing the window does.</summary>
    public void RequestClose() => _closeRequested = true;

    public int ScreenWidth => RL.GetScreenWidth();

    public int ScreenHeight => RL.GetScreenHeight();

    public string Clipboard
    {
        get => RL.GetClipboardText_() ?? "";
        set => RL.SetClipboardText(value ?? "");
    }

    /// <summary>Whether the last screenshot was written.</summary>
    public bool ScreenshotWritten { get; private set; }

    /// <summary>Why a window cannot be opened here, or null when it can.</summary>
    public static string? MissingDisplay() => DisplayProbe.Problem();

    /// <summary>Opens the window, or returns null with the reason; never lets a native failure through.</summary>
    /// <param name="alongside">
    /// The caller's own start-up, run while the native window opens (a quarter of a second under software GL).
    /// The platform waits for it before it loads its fonts and shaders, and closes the window again, with no
    /// error of its own, when it reports false: the caller has said what went wrong.
    /// </param>
    public static RaylibPlatform? Open(int width, int height, string title, int targetFps, out string? error, Task<bool>? alongside = null)
    {
        error = MissingDisplay();
        if (error != null) return null;
        try
        {
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            RL.SetConfigFlags(ConfigFlags.ResizableWindow);
            RL.InitWindow(width, height, title);
            if (!RL.IsWindowReady())
            {
                error = "the window could not be created";
                return null;
            }
            RL.SetTargetFPS(targetFps);
            RL.SetExitKey(KeyboardKey.Null); // Escape is the game's back key, not a quit key
            if (alongside != null && !alongside.GetAwaiter().GetResult())
            {
                RL.CloseWindow();
                return null;
            }
            var platform = new RaylibPlatform();
            platform.LoadResources();
            return platform;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            error = "the native graphics library could not be loaded: " + e.Message;
            return null;
        }
    }

    /// <summary>Asks for the next drawn frame to be written to the file, in the image format its extension names.</summary>
    public void RequestScreenshot(string path)
    {
        _screenshotPath = Path.GetFullPath(path);
        ScreenshotWritten = false;
    }

    public void SetTargetFps(int fps) => RL.SetTargetFPS(fps);

    public float NextDeltaTime() => RL.GetFrameTime();

    public void PollInput(InputState state, Action<bool> focusChanged)
    {
        state.Clear();
        var height = RL.GetScreenHeight();
        var mouse = RL.GetMousePosition();
        state.MousePosition = new Vector2(mouse.X, height - mouse.Y);
        // A click that begins and ends between two frames still reaches the game: down now, up the next frame.
        state.MouseButtons[0] = RL.IsMouseButtonDown(MouseButton.Left) || RL.IsMouseButtonPressed(MouseButton.Left);
        state.MouseButtons[1] = RL.IsMouseButtonDown(MouseButton.Right);
        state.MouseButtons[2] = RL.IsMouseButtonDown(MouseButton.Middle);
        state.ScrollDelta = RL.GetMouseWheelMove();
        state.BackPressed = RL.IsKeyPressed(KeyboardKey.Escape) || RL.IsKeyPressed(KeyboardKey.Backspace);
        ReadTouches(state, height);

        var focused = RL.IsWindowFocused() && !RL.IsWindowMinimized();
        if (focused != _focused)
        {
            _focused = focused;
            focusChanged(focused);
        }
    }

    private void ReadTouches(InputState state, int height)
    {
        (_previousTouches, _touches) = (_touches, _previousTouches);
        _touches.Clear();
        var count = RL.GetTouchPointCount();
        // The desktop library reports a held mouse as touch 0; the host already turns the mouse into a touch.
        var mouseOnly = count == 1 && RL.IsMouseButtonDown(MouseButton.Left);
        if (!mouseOnly)
        {
            for (var i = 0; i < count; i++)
            {
                var p = RL.GetTouchPosition(i);
                _touches[RL.GetTouchPointId(i)] = new Vector2(p.X, height - p.Y);
            }
        }
        foreach (var (id, position) in _touches)
        {
            if (_previousTouches.TryGetValue(id, out var before))
            {
                var delta = position - before;
                state.Touches.Add(new Touch(id, position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved));
            }
            else state.Touches.Add(new Touch(id, position, Vector2.Zero, TouchPhase.Began));
        }
        foreach (var (id, position) in _previousTouches)
            if (!_touches.ContainsKey(id)) state.Touches.Add(new Touch(id, position, Vector2.Zero, TouchPhase.Ended));
    }

    /// <summary>Mean milliseconds of the frames drawn since the last reset, buffer swap included.</summary>
    public double MeanDrawMilliseconds => _drawFrames > 0 ? _drawTotalMs / _drawFrames : 0;

    /// <summary>Milliseconds the last frame took to draw, buffer swap included.</summary>
    public double LastDrawMilliseconds { get; private set; }

    /// <summary>How many frames the draw mean covers.</summary>
    public int DrawTimedFrames => _drawFrames;

    /// <summary>Starts the draw mean again (after a warm-up).</summary>
    public void ResetDrawTiming() => (_drawTotalMs, _drawFrames) = (0, 0);

    public void Render(IReadOnlyList<Engine.Scene.Scene> scenes)
    {
        _drawWatch.Restart();
        RenderFrame(scenes);
        LastDrawMilliseconds = _drawWatch.Elapsed.TotalMilliseconds;
        _drawTotalMs += LastDrawMilliseconds;
        _drawFrames++;
    }

    private void RenderFrame(IReadOnlyList<Engine.Scene.Scene> scenes)
    {
        RL.BeginDrawing();
        _world.DrawCameras(scenes);

        DrawTexts(scenes);
        _ui.Draw(scenes);
        DrawFades(scenes);
        CaptureIfAsked();
        RL.EndDrawing();
    }

    /// <summary>Draws the items with the given camera pose for a number of frames, with no scene graph; returns the mean frame time in ms.</summary>
    public double RunBareLoop(IReadOnlyList<BareDrawItem> items, Vector3 cameraPosition, Vector3 cameraForward, Vector3 cameraUp,
        float fieldOfView, float near, float far, EngineColor background, int frames)
    {
        var meshes = new Mesh[items.Count];
        var matrices = new Matrix4x4[items.Count];
        var colors = new RlColor[items.Count];
        for (var i = 0; i < items.Count; i++)
        {
            meshes[i] = _world.Primitive(items[i].Mesh);
            matrices[i] = ToRl(items[i].World);
            colors[i] = ToRl(items[i].Color);
        }
        var clear = ToRl(background);
        var watch = new Stopwatch();
        double total = 0;
        for (var f = 0; f < frames && !RL.WindowShouldClose(); f++)
        {
            watch.Restart();
            RL.BeginDrawing();
            RL.ClearBackground(clear);
            _world.BeginBare(cameraPosition, cameraForward, cameraUp, fieldOfView, near, far);
            var material = _world.BareMaterial;
            for (var i = 0; i < meshes.Length; i++)
            {
                material.Maps[(int)MaterialMapIndex.Albedo].Color = colors[i];
                RL.DrawMesh(meshes[i], material, matrices[i]);
            }
            RL.EndMode3D();
            RL.EndDrawing();
            total += watch.Elapsed.TotalMilliseconds;
        }
        return frames > 0 ? total / frames : 0;
    }

    public bool OpenUri(string uri)
    {
        // Only web addresses, handed over as one argument: nothing in the text can become a command.
        if (!Uri.TryCreate(uri, UriKind.Absolute, out var parsed) || (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"Not opening address '{uri}': only http and https addresses are opened");
            return false;
        }
        try
        {
            var opener = OperatingSystem.IsWindows() ? "explorer" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            var info = new ProcessStartInfo(opener) { UseShellExecute = false };
            info.ArgumentList.Add(parsed.AbsoluteUri);
            using var process = Process.Start(info);
            return process != null;
        }
        catch (Exception e)
        {
            Log.Warning($"Could not open address '{uri}': {e.Message}");
            return false;
        }
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _ui.Dispose();
        if (ReferenceEquals(RenderBackend.Current, _world)) RenderBackend.Current = null;
        _world.Dispose();
        RL.CloseWindow();
    }

    private void LoadResources()
    {
        _world = new WorldRenderer();
        RenderBackend.Current = _world;
        _ui.ResolveTarget = target => _world.TryGetTarget(target, out var pixels) ? pixels : null;
        _ui.Load();
        _world.Fonts = _ui.Fonts;
    }

    private static void DrawFades(IReadOnlyList<Engine.Scene.Scene> scenes)
    {
        var fades = RenderRegistry.Fades;
        for (var i = 0; i < fades.Count; i++)
        {
            var f = fades[i];
            if (f.Color.A <= 0f || !IsIn(f.SceneObject.Scene, scenes)) continue;
            RL.DrawRectangle(0, 0, RL.GetScreenWidth(), RL.GetScreenHeight(), ToRl(f.Color));
        }
    }

    private void DrawTexts(IReadOnlyList<Engine.Scene.Scene> scenes)
    {
        var width = RL.GetScreenWidth();
        var height = RL.GetScreenHeight();
        var texts = RenderRegistry.Texts;
        for (var i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            if (string.IsNullOrEmpty(t.Text) || !IsIn(t.SceneObject.Scene, scenes)) continue;
            var size = t.PixelSize(height);
            fixed (byte* bytes = TextBytes(t.Text))
            {
                var text = (sbyte*)bytes;
                var textWidth = RL.MeasureText(text, size);
                var x = t.Position.X * width - t.Alignment switch
                {
                    TextAlignment.Center => textWidth * 0.5f,
                    TextAlignment.Right => textWidth,
                    _ => 0f,
                };
                var y = (1f - t.Position.Y) * height - size * 0.5f; // Raylib measures from the top
                RL.DrawText(text, (int)MathF.Round(x), (int)MathF.Round(y), size, ToRl(t.Color));
            }
        }
    }

    private byte[] TextBytes(string text)
    {
        if (_textBytes.TryGetValue(text, out var bytes)) return bytes;
        if (_textBytes.Count > 256) _textBytes.Clear(); // changing texts (a counter) must not grow it forever
        var count = Encoding.UTF8.GetByteCount(text);
        bytes = new byte[count + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        _textBytes[text] = bytes;
        return bytes;
    }

    private void CaptureIfAsked()
    {
        if (_screenshotPath == null) return;
        var path = _screenshotPath;
        _screenshotPath = null;
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
            Rlgl.DrawRenderBatchActive(); // text and 2D shapes are still batched until the frame ends
            var image = RL.LoadImageFromScreen();
            // Exporting the screen image keeps the folders of the path, unlike the plain screenshot call.
            ScreenshotWritten = RL.ExportImage(image, path);
            RL.UnloadImage(image);
            if (!ScreenshotWritten) Log.Error($"Screenshot could not be written to {path}");
        }
        catch (Exception e)
        {
            Log.Error($"Screenshot could not be written to {path}: {e.Message}");
        }
    }
}
