/*
 * Feeds the screen manager unusable mappings and checks that each ends in a logged error and a
 * null screen, not an exception. Each case puts its JSON under a temporary asset root, loads it
 * through UIPrefabMapping and asks a second manager for the level bar.
 */
using Engine;
using Engine.Resources;
using Game.Screens;

namespace Game.Tests.UI;

[Collection(HostCollection.Name)]
public sealed class MappingFailureTests
{
    [Theory]
    [InlineData(null, "missing or damaged")]
    [InlineData("{\"mapping\": [", "missing or damaged")]
    [InlineData("{\"mapping\": [{\"type\": \"LevelBar\", \"prefab\": {\"_path\": \"Assets/Resources/UI/Screens/NoSuchScreen.prefab\"}}]}", "does not exist")]
    [InlineData("{\"mapping\": [{\"type\": \"LevelBar\", \"prefab\": {\"_path\": \"Assets/Resources/UI/Screens/SettingsScreen.prefab\"}}]}", "without its screen class")]
    public void A_broken_mapping_is_reported_and_the_game_runs_on_without_that_screen(string? mapping, string problem)
    {
        using var ui = new ScreenSandbox();
        var root = Path.Combine(Path.GetTempPath(), "mapping-" + Guid.NewGuid().ToString("N"));
        var original = AssetStore.Root;
        try
        {
            Directory.CreateDirectory(Path.Combine(root, "Configs"));
            // Null writes no file at all, so an absent file and JSON cut off halfway are held to
            // the same error text.
            if (mapping != null) File.WriteAllText(Path.Combine(root, UIPrefabMapping.ResourcePath + ".json"), mapping);
            AssetStore.Root = root;
            using var log = Log.Capture();
            ScreenManager.SetMapping(UIPrefabMapping.Load());
            var manager = new Engine.Scene.SceneObject("Other UI").AddComponent<ScreenManager>();
            Assert.Null(manager.Show(UIScreens.LevelBar));
            Assert.Contains(log.Errors, e => e.Contains(problem, StringComparison.Ordinal));
            Assert.False(manager.IsScreenShown(UIScreens.LevelBar));
            ui.Step(2); // and frames go on
        }
        finally
        {
            // The root is static, so it is put back even when an assertion throws; otherwise later
            // tests would load assets from a deleted folder.
            AssetStore.Root = original;
            Directory.Delete(root, recursive: true);
        }
    }
}
