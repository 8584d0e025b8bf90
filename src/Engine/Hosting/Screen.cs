namespace Engine.Hosting;

/// <summary>The size of the drawing surface in pixels, set by the platform each frame.</summary>
public static class Screen
{
    public static int Width { get; internal set; } = 540;
    public static int Height { get; internal set; } = 960;

    internal static void Reset()
    {
        Width = 540;
        Height = 960;
    }
}
