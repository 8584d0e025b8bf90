using Engine.Input;

namespace Engine.Hosting;

/// <summary>What the host needs of a platform: a window or none, drawing, input, the outside world.</summary>
public interface IPlatform : IDisposable
{
    string Name { get; }

    /// <summary>True when the user closed the window.</summary>
    bool ShouldClose { get; }

    int ScreenWidth { get; }
    int ScreenHeight { get; }

    /// <summary>Real seconds since the previous frame.</summary>
    float NextDeltaTime();

    /// <summary>Fills this frame's input; also reports focus changes through <paramref name="focusChanged"/>.</summary>
    void PollInput(InputState state, Action<bool> focusChanged);

    /// <summary>Draws the loaded scenes.</summary>
    void Render(IReadOnlyList<Scene.Scene> scenes);

    /// <summary>Opens an address in the system browser or store; false when it cannot.</summary>
    bool OpenUri(string uri);

    string Clipboard { get; set; }
}
