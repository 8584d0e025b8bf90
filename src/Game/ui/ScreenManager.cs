using System.Text.Json.Serialization;
using Analytics;
using Engine;
using Engine.Resources;
using Engine.Scene;
using Game.Configs.PatternConfigs;

namespace Game.Screens;

/// <summary>Every screen the screen manager opens, by id; the name is also the screen name analytics receives.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<UIScreens>))]
public enum UIScreens
{
    LevelBar = 0,
    MainMenu = 1,
    LevelCompleteScreen = 3,
    GameOverScreen = 4,
    GameScreen = 5,
    LuckyChest = 6,
    ChestRoom = 7,
    PlaceDynamiteScreen = 8,
    AndroidRateGameScreen = 10,
    SettingsScreen = 11,
    GunsScreen = 12,
    PauseScreen = 13,
    TutorialMessage = 14,
    BuyBoosterScreen = 15,
    CharactersScreen = 16,
    BossMessage = 17,
    LevelProgress = 18,
    BonusLevelScreen = 19,
    BankScreen = 20,
    PurchaseWaitScreen = 21,
    GunOfferScreen = 22,
    StarterPackScreen = 23,
    HelicopterCustomiseScreen = 24,
    MapGpsScreen = 25,
    MapHomeScreen = 26,
    EventPopup = 27,
    EventNoEnergy = 28,
    EventMain = 29,
    EventReward = 30,
    EventProgress = 31,
    NotEnoughGears = 32,
    GearsOfferScreen = 33,
    GearsTutorialScreen = 34,
}

/// <summary>The header components screens embed.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<UIComponents>))]
public enum UIComponents
{
    Money = 1,
    Gears = 2,
    Energy = 3,
}

public sealed class SinglePrefabMapping
{
    public UIScreens type;
    public GameObjectLink prefab = new();
}

public sealed class SingleComponentMapping
{
    public UIComponents type;
    public GameObjectLink prefab = new();
}

/// <summary>The template of every screen and header the game opens ("Configs/UiPrefabMapping").</summary>
public sealed class UIPrefabMapping
{
    public const string ResourcePath = "Configs/UiPrefabMapping";

    public List<SinglePrefabMapping> mapping = new();
    public List<SingleComponentMapping> components = new();

    /// <summary>Reads the asset; a missing or damaged one is reported and answered with an empty list, so the game runs without screens.</summary>
    public static UIPrefabMapping Load()
    {
        var loaded = AssetStore.LoadJson<UIPrefabMapping>(ResourcePath);
        if (loaded == null) Log.Error($"UI mapping {ResourcePath} is missing or damaged; no screen can be opened");
        return loaded ?? new UIPrefabMapping();
    }
}

/// <summary>
/// Opens, finds and closes the scene's screens by id, at most one open per id; creates them from the
/// template list, hands out the header templates, reports each new screen to analytics, and keeps the
/// stack on which popups push the screens they cover.
/// </summary>
public sealed class ScreenManager : Component
{
    private static ScreenManager? _instance;
    private static UIPrefabMapping? _prefabMapping;

    private readonly Dictionary<UIScreens, GameObjectLink> _screenPrefabs = new();
    private readonly Dictionary<UIComponents, GameObjectLink> _componentPrefabs = new();
    private readonly Dictionary<UIScreens, BaseScreen> _shownScreens = new();
    private readonly Stack<List<UIScreens>> _screensStack = new();
    private readonly HashSet<UIScreens> _reportedMissing = new();
    private Action<BaseScreen>? _onScreenClosed;

    /// <summary>The current scene's manager.</summary>
    public static ScreenManager Instance => _instance ?? throw new InvalidOperationException("No screen manager in this scene");

    /// <summary>The current scene's manager, or null where there is none.</summary>
    public static ScreenManager? InstanceOrNull => _instance is { IsDestroyed: false } m ? m : null;

    /// <summary>Parent under which screens are created.</summary>
    public Transform? ScreensParent { get; set; }

    /// <summary>Alternative parent when <see cref="Show"/> is asked for it.</summary>
    public Transform? NotHideScreensParent { get; set; }

    public static void SetMapping(UIPrefabMapping mapping) => _prefabMapping = mapping;

    public static UIPrefabMapping? Mapping => _prefabMapping;

    protected internal override void Awake()
    {
        _instance = this;
        _onScreenClosed = OnScreenClosed;
        var mapping = _prefabMapping ?? UIPrefabMapping.Load();
        _prefabMapping ??= mapping;
        foreach (var entry in mapping.mapping) _screenPrefabs[entry.type] = entry.prefab;
        foreach (var entry in mapping.components) _componentPrefabs[entry.type] = entry.prefab;
    }

    protected internal override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Opens the screen, or returns the one already open; null (with one error naming the id) when it cannot be made.</summary>
    public BaseScreen? Show(UIScreens screenType, bool showInNotHide = false)
    {
        Log.Debug("Show screen " + screenType);
        if (_shownScreens.TryGetValue(screenType, out var open)) return open;

        var parent = showInNotHide ? NotHideScreensParent : ScreensParent;
        if (!_screenPrefabs.TryGetValue(screenType, out var link))
        {
            ReportMissing(screenType, "has no template in " + UIPrefabMapping.ResourcePath);
            return null;
        }
        var obj = link.Load();
        if (obj == null)
        {
            ReportMissing(screenType, $"names a template that does not exist ({link})");
            return null;
        }
        var screen = obj.GetComponent<BaseScreen>();
        if (screen == null || screen.GetScreenType() != screenType)
        {
            SceneObject.DestroyImmediate(obj);
            ReportMissing(screenType, $"names a template without its screen class ({link})");
            return null;
        }
        if (parent != null) obj.Transform.SetParent(parent, worldPositionStays: false);
        obj.Name = screenType.ToString();
        screen.onClose += _onScreenClosed;
        screen.Show();
        _shownScreens[screenType] = screen;
        screen.AfterShown();
        LogAnalytics.Screen(screenType.ToString());
        return screen;
    }

    // Once per id, so a screen asked for every frame does not flood the log.
    private void ReportMissing(UIScreens id, string problem)
    {
        if (_reportedMissing.Add(id)) Log.Error($"Screen {id} cannot be shown: it {problem}");
    }

    /// <summary>Starts the close of the open screen of that id; nothing when none is open.</summary>
    public void Hide(UIScreens screenType)
    {
        if (_shownScreens.TryGetValue(screenType, out var screen)) screen.Close();
    }

    public BaseScreen? TryGetScreen(UIScreens screenType) => _shownScreens.TryGetValue(screenType, out var s) ? s : null;

    public bool IsScreenShown(UIScreens screenType) => _shownScreens.ContainsKey(screenType);

    /// <summary>The ids open now.</summary>
    public IReadOnlyCollection<UIScreens> ShownScreens => _shownScreens.Keys;

    /// <summary>A header's template built afresh, or null when the list has none.</summary>
    public SceneObject? GetComponent(UIComponents componentType) =>
        _componentPrefabs.TryGetValue(componentType, out var link) ? link.Load() : null;

    public Transform? GetScreensParent() => ScreensParent;

    /// <summary>Pushes aside every open, active screen; the group is pushed even when empty, so every push has its pop.</summary>
    public void PushAllScreensToStack()
    {
        var kept = new List<UIScreens>();
        foreach (var (id, screen) in _shownScreens)
            if (screen.SceneObject.ActiveSelf && !screen.IsDestroyed) kept.Add(id);
        foreach (var id in kept) _shownScreens[id].Deactivate();
        _screensStack.Push(kept);
    }

    /// <summary>Brings back the last pushed group, skipping screens that closed meanwhile.</summary>
    public void PopScreensStack()
    {
        if (_screensStack.Count == 0) return;
        foreach (var id in _screensStack.Pop())
            if (_shownScreens.TryGetValue(id, out var screen) && !screen.IsDestroyed) screen.Activate();
    }

    public int StackDepth => _screensStack.Count;

    public void OnScreenClosed(BaseScreen screen)
    {
        screen.onClose -= _onScreenClosed;
        var id = screen.GetScreenType();
        if (_shownScreens.TryGetValue(id, out var registered) && registered == screen) _shownScreens.Remove(id);
    }

    internal static void Reset()
    {
        _instance = null;
        _prefabMapping = null;
    }
}
