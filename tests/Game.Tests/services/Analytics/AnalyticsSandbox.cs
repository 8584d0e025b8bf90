/*
 * Runs the analytics code against a recording native side and turns what reaches it into text
 * lines that tests can compare. Constructing a sandbox clears the static stores, installs the
 * recorder and points LogAnalytics at a FakeLinks; a test then sets answers there, calls
 * LogAnalytics and reads the outcome with Take. All of that state is static, so two sandboxes must
 * not be alive at once, and Dispose has to run before the next test builds its own.
 */
using System.Globalization;
using System.Text.Json;
using Analytics;
using Engine;
using Engine.Hosting;
using Engine.Persistence;
using Engine.Scene;
using Engine.Timing;
using Game.Meta;
using Generic.GlobalEventDispatcher;
using OrvaneKit;
using OrvaneKit.Native;

namespace Game.Tests.Services.Analytics;

/// <summary>
/// Saved values over a temporary folder, a headless host, and the kit over a native side that records
/// every call; the game's other subsystems answer through settable links.
/// </summary>
public sealed class AnalyticsSandbox : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "analytics-" + Guid.NewGuid().ToString("N"));
    private readonly FakeNative _native = new();
    /// <summary>
    /// How many recorded calls Take has already returned. The recorder's list only grows, so this
    /// marks where the next batch begins.
    /// </summary>
    private int _taken;

    public AnalyticsSandbox()
    {
        (Host, _) = TestHost.Create();
        DataFolder.Override(_dir);
        Clock.Provider = Time;
        PreferencesStore.Reset();
        Var.Reset();
        GlobalEventDispatcher.Reset();
        RemoteConfigWrapper.Reset();
        LogAnalytics.Reset();
        GearsAgent.Reset();
        EnergyAgent.Reset();
        // The recorder raises no callback by itself, so the finished initialisation is announced
        // by hand.
        ZQManager.Install(_native).OnInitStateChanged(EInitState.Done);
        // Set after LogAnalytics.Reset, so that the reset cannot undo it.
        LogAnalytics.Links = Links;
    }

    public GameHost Host { get; }
    public FakeLinks Links { get; } = new();
    public ManualClock Time { get; } = new(new DateTimeOffset(2024, 5, 1, 12, 0, 0, TimeSpan.Zero));

    /// <summary>Delivers the posted native calls and returns those not taken before, each as one line.</summary>
    public List<string> Take()
    {
        Host.StepFrames(1);
        // ToList must run here: Skip is lazy, and evaluating it after _taken moves on would skip
        // the new calls too.
        var lines = _native.Calls.Skip(_taken).Select(Render).ToList();
        _taken = _native.Calls.Count;
        return lines;
    }

    /// <summary>Puts a remote configuration record in place, changed by the caller.</summary>
    public void SetRemote(Action<OrvaneGameConfig> change)
    {
        var record = new OrvaneGameConfig();
        change(record);
        // The record travels as JSON through the manager's own callback, so a changed field counts
        // only if it survives serialisation with JsonOptions. Each call starts from a new record
        // and carries nothing over from an earlier one.
        ZQManager.Instance.OnRemoteConfigReceived(JsonSerializer.Serialize(new RemoteConfig { game_settings = record }, ZQManager.JsonOptions));
    }

    /// <summary>Counts the dispatches of one game event.</summary>
    public List<T> Listen<T>() where T : GameEvent
    {
        // The list is live: the listener keeps appending to it after it is returned, so a test can
        // check its count between steps.
        var heard = new List<T>();
        GlobalEventDispatcher.Instance.AddListener<T>(heard.Add);
        return heard;
    }

    public void Dispose()
    {
        ZQManager.Reset();
        LogAnalytics.Reset();
        GearsAgent.Reset();
        EnergyAgent.Reset();
        GlobalEventDispatcher.Reset();
        RemoteConfigWrapper.Reset();
        PreferencesStore.Reset();
        Var.Reset();
        GameHost.ResetAll();
        Clock.Provider = TimeProvider.System;
        DataFolder.Override(null);
        // The constructor only names the folder, and Directory.Delete throws on a missing one,
        // hence the check.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    // "method key=value ..." with dictionaries as {key=value,...} in their order.
    private static string Render(NativeCall call) =>
        string.Join(" ", new[] { call.Method }.Concat(call.Arguments.Select(a => a.Key + "=" + Value(a.Value))));

    /// <summary>
    /// Null gives "null" while an empty string gives nothing after the "=", so tests can tell them
    /// apart. Numbers use the invariant culture, so 55.5f reads "55.5" on any machine. Commas
    /// inside values are not escaped.
    /// </summary>
    private static string Value(object? value) => value switch
    {
        null => "null",
        IDictionary<string, object> map => "{" + string.Join(",", map.Select(e => e.Key + "=" + Value(e.Value))) + "}",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    /// <summary>
    /// Time stands still until a test sets Now. Only the UTC reading is replaced; timers and
    /// timestamps keep the behaviour of TimeProvider.
    /// </summary>
    public sealed class ManualClock(DateTimeOffset now) : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = now;
        public override DateTimeOffset GetUtcNow() => Now;
    }

}

/// <summary>Settable answers of the subsystems analytics reads.</summary>
public sealed class FakeLinks : IAnalyticsLinks
{
    /// <summary>
    /// With -1 no gun is lent; tests register the player's usual gun under that same key in
    /// Weapons.
    /// </summary>
    public int BoosterWeaponId { get; set; } = -1;
    public Dictionary<int, AnalyticsWeapon> Weapons { get; } = new();
    public Dictionary<int, LevelType> LevelTypes { get; } = new();
    public int TerroristSkinType { get; set; }
    public string TerroristSkinMaterialName { get; set; } = "";
    public string BonusLevelTerroristSkin { get; set; } = "";
    public string? LevelTerroristSkin { get; set; }
    public string? WorldTerroristSkin { get; set; }
    public RunningEventInfo? RunningEvent { get; set; }
    public Dictionary<string, float> Prices { get; } = new();
    public Dictionary<string, int> WeaponCosts { get; } = new();
    public Dictionary<string, string> WeaponProducts { get; } = new();
    public HashSet<Component> Hostages { get; } = new();
    public HashSet<SceneObject> PathSegments { get; } = new();

    public AnalyticsWeapon? GetWeaponSkin(int skinId) => Weapons.TryGetValue(skinId, out var w) ? w : null;
    /// <summary>
    /// The explicit null keeps an unregistered level apart from the enum's zero value.
    /// </summary>
    public LevelType? GetLevelType(int level) => LevelTypes.TryGetValue(level, out var t) ? t : null;
    /// <summary>
    /// The level and chunk index are written into the text, so a report shows which overload was
    /// asked and with what: (12, 0) gives "level12-chunk0,42.5".
    /// </summary>
    public string GetEventChunkDifficulty(int level) => "level" + level + ",42.5";
    public string GetEventChunkDifficulty(int level, int chunkIndex) => "level" + level + "-chunk" + chunkIndex + ",42.5";
    public float GetPrice(string productId) => Prices.GetValueOrDefault(productId);
    public int GetWeaponCost(string weaponName) => WeaponCosts.GetValueOrDefault(weaponName);
    public string GetWeaponInappCost(string weaponName) => WeaponProducts.GetValueOrDefault(weaponName, "");
    public bool IsHostage(Component character) => Hostages.Contains(character);
    public bool IsPathSegment(SceneObject sceneObject) => PathSegments.Contains(sceneObject);
}

/// <summary>A chunk of a level; starts inactive.</summary>
public sealed class FakeChunk(string name, int explosives = 0, int enemies = 0) : IAnalyticsChunk
{
    public string Name { get; } = name;
    /// <summary>
    /// Tests set this to false to make a chunk live, as when the camera reaches a floor.
    /// </summary>
    public bool IsInactivePattern { get; set; } = true;
    public int Explosives { get; set; } = explosives;
    public int Enemies { get; set; } = enemies;
    public int GetCountExplosive() => Explosives;
    public int GetEnemiesCount() => Enemies;
}
