namespace Game.Camera;

/// <summary>
/// The animation triggers the level fires on the camera holder's and the helicopter's animators
/// ("Start" when the fly-in begins, "NextChunk" on every transit); their animators listen here.
/// </summary>
public static class CameraTriggers
{
    public const string Start = "Start";
    public const string NextChunk = "NextChunk";

    /// <summary>Raised with the trigger's name.</summary>
    public static event Action<string>? Fired;

    public static void FireStart() => Fired?.Invoke(Start);

    public static void FireNextChunk() => Fired?.Invoke(NextChunk);

    internal static void Reset() => Fired = null;
}
