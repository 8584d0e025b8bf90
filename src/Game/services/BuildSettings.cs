using System.Reflection;

namespace Game.Services;

/// <summary>Settings fixed when the game is built, read back from the assembly's metadata.</summary>
public static class BuildSettings
{
    /// <summary>The service kit's application key (the build property OrvaneAppKey).</summary>
    public static string AppKey => Metadata("OrvaneAppKey");

    private static string Metadata(string key) =>
        typeof(BuildSettings).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>()
            .FirstOrDefault(a => a.Key == key)?.Value ?? "";
}
