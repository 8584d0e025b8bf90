namespace Engine.Hosting;

/// <summary>Whether the game runs as a development build (the editor's stand-in); the launcher sets it.</summary>
public static class DevelopmentMode
{
    public static bool IsEditor { get; set; }

    internal static void Reset() => IsEditor = false;
}
