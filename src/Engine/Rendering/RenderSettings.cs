namespace Engine.Rendering;

/// <summary>Scene-wide drawing settings: ambient light and linear fog.</summary>
public static class RenderSettings
{
    public static Color AmbientColor { get; set; } = DefaultAmbient;

    public static bool FogEnabled { get; set; }

    public static Color FogColor { get; set; } = DefaultFog;

    /// <summary>Distance from the camera where fog begins.</summary>
    public static float FogStart { get; set; }

    /// <summary>Distance from the camera where fog is complete.</summary>
    public static float FogEnd { get; set; } = 300f;

    private static Color DefaultAmbient => new(0.35f, 0.37f, 0.42f);
    private static Color DefaultFog => new(0.5f, 0.5f, 0.5f);

    /// <summary>Restores the defaults and forgets every registered drawable.</summary>
    internal static void Reset()
    {
        AmbientColor = DefaultAmbient;
        FogEnabled = false;
        FogColor = DefaultFog;
        FogStart = 0f;
        FogEnd = 300f;
        RenderRegistry.Reset();
    }
}
