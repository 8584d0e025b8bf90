using System.Numerics;
using Engine.Input;

namespace Engine.Hosting;

/// <summary>A platform without a window for tests and batch runs: a fixed frame length and injected input.</summary>
public sealed class HeadlessPlatform : IPlatform
{
    private readonly Queue<Action<InputState>> _inputs = new();
    private readonly List<string> _opened = new();
    private bool? _pendingFocus;

    public HeadlessPlatform(float frameSeconds = 1f / 60f, int width = 540, int height = 960)
    {
        FrameSeconds = frameSeconds;
        ScreenWidth = width;
        ScreenHeight = height;
    }

    public string Name => "headless";
    public float FrameSeconds { get; set; }
    public bool ShouldClose { get; set; }
    public int ScreenWidth { get; set; }
    public int ScreenHeight { get; set; }
    public string Clipboard { get; set; } = "";
    public int RenderCount { get; private set; }

    /// <summary>Addresses the game asked to open.</summary>
    public IReadOnlyList<string> OpenedUris => _opened;

    public float NextDeltaTime() => FrameSeconds;

    /// <summary>Queues input for one frame; each call is one frame's worth.</summary>
    public void QueueInput(Action<InputState> fill) => _inputs.Enqueue(fill);

    /// <summary>Queues a finger down, then up on the next frame.</summary>
    public void QueueTap(Vector2 position, int fingerId = 0)
    {
        QueueInput(s => s.Touches.Add(new Touch(fingerId, position, Vector2.Zero, TouchPhase.Began)));
        QueueInput(s => s.Touches.Add(new Touch(fingerId, position, Vector2.Zero, TouchPhase.Ended)));
    }

    public void QueueBackKey() => QueueInput(s => s.BackPressed = true);

    public void SetFocus(bool focused) => _pendingFocus = focused;

    public void PollInput(InputState state, Action<bool> focusChanged)
    {
        state.Clear();
        if (_inputs.Count > 0) _inputs.Dequeue()(state);
        if (_pendingFocus is { } f)
        {
            _pendingFocus = null;
            focusChanged(f);
        }
    }

    public void Render(IReadOnlyList<Scene.Scene> scenes) => RenderCount++;

    public bool OpenUri(string uri)
    {
        _opened.Add(uri);
        return true;
    }

    public void Dispose() { }
}
