using System.Runtime.CompilerServices;

namespace Tests.Shared;

/// <summary>
/// Points the default data folder at a scratch folder for the whole run, so a test that saves without
/// overriding the folder never writes into the player's own data.
/// </summary>
internal static class TestDataFolder
{
    private static string? _root;

    [ModuleInitializer]
    internal static void Isolate()
    {
        if (_root != null) return;
        _root = Path.Combine(Path.GetTempPath(), "gunship-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_root);
        // The default folder is resolved from this variable, so DataFolder.Override(null) lands here too.
        Environment.SetEnvironmentVariable("XDG_DATA_HOME", _root);
        Engine.Persistence.DataFolder.Override(null);
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Remove();
    }

    private static void Remove()
    {
        try { if (_root != null && Directory.Exists(_root)) Directory.Delete(_root, recursive: true); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
