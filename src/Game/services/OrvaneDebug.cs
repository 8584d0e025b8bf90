using Engine;

namespace OrvaneKit;

/// <summary>The kit's log lines, prefixed so they stand apart from the game's own.</summary>
public static class OrvaneDebug
{
    public const string Prefix = "[Orvane Tarvo]: ";
    public const string ErrorPrefix = "[Orvane Tarvo][Error]: ";

    public static void Log(string text) => Engine.Log.Debug(Prefix + text);
    public static void LogWarning(string text) => Engine.Log.Warning(Prefix + text);
    public static void LogError(string text) => Engine.Log.Error(ErrorPrefix + text);
}
