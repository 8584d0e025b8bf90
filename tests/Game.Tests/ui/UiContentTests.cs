/*
 * Lints shipped content against the code that uses it, so that a gap shows here and not when a
 * player opens the screen. The mapping tests load each template and compare its component classes.
 * The reference test instantiates every template from the builder tables and inspects its public
 * properties by reflection. The localisation test scans the source files for text ids and looks
 * them up in the English table.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.RegularExpressions;
using Engine.Resources;
using Engine.Scene;
using Game.Content;
using Game.Screens;

namespace Game.Tests.UI;

/// <summary>The screens' content linted: mapping, templates and the texts they ask for.</summary>
[Collection(HostCollection.Name)]
public sealed class UiContentTests
{
    /// <summary>Every screen id the game opens, with the class its template must carry.</summary>
    public static TheoryData<UIScreens, Type> OpenedScreens() => new()
    {
        { UIScreens.LevelBar, typeof(LevelBar) },
        { UIScreens.GameOverScreen, typeof(LoseScreen) },
        { UIScreens.GameScreen, typeof(FakeGameScreen) },
        { UIScreens.SettingsScreen, typeof(SettingsScreen) },
        { UIScreens.PauseScreen, typeof(PauseScreen) },
        { UIScreens.AndroidRateGameScreen, typeof(AndroidRateGameScreen) },
        { UIScreens.TutorialMessage, typeof(TutorialMessage) },
        { UIScreens.BonusLevelScreen, typeof(BonusLevelOffer) },
        { UIScreens.BuyBoosterScreen, typeof(BuyBoosterScreen) },
        { UIScreens.BossMessage, typeof(BossMessage) },
    };

    // References a template may leave empty: set at run time by their owners, or "none" meaning the object itself.
    private static readonly HashSet<string> _optional = new(StringComparer.Ordinal)
    {
        "ButtonScale.ContentSprite", "SimpleRewardedButtonHandler.TapAllowed", "ConstantWorldScale.LastParent", "ConstantWorldScale.Target",
        "FlyingMoney.FlyTarget", "FlyingMoney.FlySource", "FlyingMoney.FlyMoneyPrefab", "FlyingMoney.ElementAppearedAction",
        "FlyingMoney.ElementDestroyedAction", "FlyingMoney.AllElementsDestroyed",
    };

    [Theory]
    [MemberData(nameof(OpenedScreens))]
    public void Every_screen_the_game_opens_maps_to_a_template_carrying_its_class(UIScreens id, Type screenClass)
    {
        using var ui = new ScreenSandbox();
        var mapping = AssetStore.LoadJson<UIPrefabMapping>(UIPrefabMapping.ResourcePath);
        Assert.NotNull(mapping);
        // Assert.Single fails on a duplicate entry as well as on a missing one, so an id cannot
        // have two templates competing for it.
        var entry = Assert.Single(mapping!.mapping, m => m.type == id);
        var obj = entry.prefab.Load();
        Assert.NotNull(obj);
        var screen = obj!.GetComponent<BaseScreen>();
        // Types are compared exactly: a template carrying a subclass or base class of the expected
        // screen fails. The id check that follows makes sure the screen also reports the id it is
        // mapped under.
        Assert.Equal(screenClass, screen?.GetType());
        Assert.Equal(id, screen!.GetScreenType());
    }

    [Theory]
    [InlineData(UIComponents.Money, typeof(IngameCoinsHeader))]
    [InlineData(UIComponents.Gears, typeof(GearsHeader))]
    [InlineData(UIComponents.Energy, typeof(EnergyHeader))]
    public void Every_header_maps_to_a_template_carrying_its_component(UIComponents id, Type component)
    {
        using var ui = new ScreenSandbox();
        var obj = ui.Manager.GetComponent(id);
        Assert.NotNull(obj);
        Assert.Contains(obj!.Components, c => c.GetType() == component);
    }

    /// <summary>
    /// Paths come from the builder tables themselves, so a template added to either one is checked
    /// without a change here.
    /// </summary>
    public static TheoryData<string> Templates() => new(UiTemplates.Builders.Keys.Concat(UiLevelStartPopups.Builders.Keys));

    [Theory]
    [MemberData(nameof(Templates))]
    public void Every_reference_a_template_must_set_is_set(string path)
    {
        using var ui = new ScreenSandbox();
        var root = AssetStore.Instantiate(path);
        Assert.NotNull(root);
        // Gaps are gathered and asserted at the end, so one run names all of a template's missing
        // references.
        var missing = new List<string>();
        // Inactive children are included because parts hidden at first need their references too.
        foreach (var component in root!.GetComponentsInChildren<Component>(includeInactive: true))
        {
            var type = component.GetType();
            if (type.Namespace != "Game.Screens") continue;
            foreach (var property in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                // Only what can be assigned from outside and can hold a reference is of interest.
                // Properties without a public setter are passed over, as are value types and
                // strings.
                if (property.SetMethod is not { IsPublic: true } || property.PropertyType.IsValueType || property.PropertyType == typeof(string)) continue;
                // Indexers cannot be read without arguments. The optional list is matched on the
                // component's runtime class, so a property inherited by a subclass needs an entry
                // under the subclass's name.
                if (property.GetIndexParameters().Length > 0 || _optional.Contains(type.Name + "." + property.Name)) continue;
                var value = property.GetValue(component);
                var where = $"{Component.PathOf(component.SceneObject)} {type.Name}.{property.Name}";
                if (value == null) missing.Add(where);
                else if (value is Array array && (array.Length == 0 || array.Cast<object?>().Any(e => e == null))) missing.Add(where + " (empty)");
            }
        }
        Assert.Empty(missing);
    }

    [Fact]
    public void Every_localisation_id_the_screens_ask_for_exists()
    {
        // Tests run from a build output folder, so the search climbs until it finds the folder
        // with the solution file; null means the top was reached without it.
        var root = new DirectoryInfo(AppContext.BaseDirectory);
        while (root != null && !File.Exists(Path.Combine(root.FullName, "Gunship.sln"))) root = root.Parent;
        Assert.NotNull(root);
        var sources = Directory.GetFiles(Path.Combine(root!.FullName, "src/Game/ui"), "*.cs")
            .Concat(Directory.GetFiles(Path.Combine(root.FullName, "src/Game/content"), "Ui*.cs"));
        var call = new Regex(@"(?:GetLocalisedString|LocalisedString\.Get|getLocalizedString|localisationId:|Ask)\s*\(?([^;]*)");
        // Only lower-case words with digits and underscores count as ids, so other literals in a
        // call, such as "OK" or "{0}", are passed over.
        var literal = new Regex("\"([a-z][a-z0-9_]*)\"");
        var used = new SortedSet<string>(StringComparer.Ordinal);
        // Normally only the text up to the first ')' is searched. For Get(IsWon() ? "win_title" :
        // "lose_title") that leaves just "IsWon(", so when the match holds " ? " the whole capture
        // is searched as well and both ids are found. The set removes repeats.
        foreach (var file in sources)
            foreach (Match m in call.Matches(File.ReadAllText(file)))
                foreach (Match id in literal.Matches(m.Groups[1].Value.Split(')')[0] + (m.Value.Contains(" ? ") ? m.Groups[1].Value : "")))
                    used.Add(id.Groups[1].Value);
        var table = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(Path.Combine(AssetStore.Root, "Localization/en.json")))!;
        // Guards the scan itself: if the pattern stopped matching, the set would be empty and
        // nothing could be reported missing. These known ids must turn up first.
        Assert.Contains("losescreen_restart", used);
        Assert.Contains("kit_consent_title", used);
        Assert.Contains("levelbar_level", used);
        var missing = used.Where(id => !table.ContainsKey(id)).ToList();
        Assert.True(missing.Count == 0, "missing localisation ids: " + string.Join(", ", missing));
    }
}
