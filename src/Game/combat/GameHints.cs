using System.Collections;
using System.Numerics;
using Engine.Resources;
using Engine.Scene;
using Engine.Timing;
using Engine.Tweening;
using Engine.UI;
using Game.Screens;

namespace Game;

/// <summary>The kinds of hints over the level.</summary>
public enum GameHintType
{
    HeadShot = 0,
    Kill = 1,
    Explode = 2,
    Checkpoint = 3,
    Hostage = 4,
}

/// <summary>What a hint shows: its text, laid out once per scene, and for the smile style its picture.</summary>
public sealed record HintTexture(string Text, Sprite? Picture = null);

/// <summary>
/// The level's praise and help pictures: head shots, kill streaks, rampages, the checkpoint notice and the
/// hostage warning. Their texts are read once when the scene starts, one per frame, so showing a hint later
/// only places a prepared picture.
/// </summary>
public sealed class GameHintCollector : Component
{
    /// <summary>The localisation id of each picture, in the order they are prepared.</summary>
    public static readonly IReadOnlyList<(GameHint.HintType Type, string Id)> Texts = new[]
    {
        (GameHint.HintType.Checkpoint, "hint_checkpoint"),
        (GameHint.HintType.Rampage, "hint_rampage"),
        (GameHint.HintType.DoubleKill, "hint_doublekill"),
        (GameHint.HintType.HeadShot, "hint_headshot"),
        (GameHint.HintType.KillingSpree, "hint_killingspree"),
        (GameHint.HintType.TripleKill, "hint_triplekill"),
        (GameHint.HintType.HostageTutorial, "tutorial_hostage"),
    };

    /// <summary>Seconds a world-anchored hint stays.</summary>
    public const float HintLifetime = 10f;

    // Two kills within a second read as one burst of fire, as a quick second tap feels; slower
    // kills are separate shots and do not chain into a streak.
    public const float DefaultDoubleKillDelay = 1f;

    // Barrels set off within two seconds of each other still feel like one chain of blasts.
    public const float DefaultRampageDelay = 2f;

    // Three blasts in a chain are a rampage: two happen by luck in most barrel rooms, three take intent.
    public const int DefaultRampageCount = 3;

    private static GameHintCollector? _instance;

    private float _doubleKillDelay = DefaultDoubleKillDelay;
    private float _delayBeforeSmile = 0.5f;
    private float _rampageDelay = DefaultRampageDelay;
    private int _rampageCount = DefaultRampageCount;
    private string _hintPrefab = Content.UiTemplates.GameHintPath;
    private string _smileHintPrefab = Content.UiTemplates.GameHintPath;
    private GameHint? _globalHint;
    private GameHint? _checkpointHint;
    private readonly List<Sprite> _smileTextures = new();
    private float _lastKillTime;
    private int _killCount;
    private float _lastExplosionTime;
    private int _explosionCount;
    private readonly List<GameHint> _shownHints = new();
    private readonly Dictionary<GameHint.HintType, HintTexture> _textures = new();

    public float DoubleKillDelay { get => _doubleKillDelay; set => _doubleKillDelay = value; }
    public float DelayBeforeSmile { get => _delayBeforeSmile; set => _delayBeforeSmile = value; }
    public float RampageDelay { get => _rampageDelay; set => _rampageDelay = value; }
    public int RampageCount { get => _rampageCount; set => _rampageCount = value; }
    public string HintPrefab { get => _hintPrefab; set => _hintPrefab = value; }
    public string SmileHintPrefab { get => _smileHintPrefab; set => _smileHintPrefab = value; }

    /// <summary>The fixed on-screen hint for streaks, rampages and the hostage warning.</summary>
    public GameHint? GlobalHint { get => _globalHint; set => _globalHint = value; }

    public GameHint? CheckpointHint { get => _checkpointHint; set => _checkpointHint = value; }

    public List<Sprite> SmileTextures => _smileTextures;

    public static GameHintCollector? Instance => _instance is { IsDestroyed: false } c ? c : null;

    public IReadOnlyList<GameHint> ShownHints => _shownHints;

    public int KillCount => _killCount;

    public int ExplosionCount => _explosionCount;

    /// <summary>The prepared picture of a type, or null while it is still being prepared.</summary>
    public HintTexture? TextureOf(GameHint.HintType type) => _textures.GetValueOrDefault(type);

    /// <summary>Reports an event of play; ignored without a collector or with hints switched off.</summary>
    public static void ShowHint(GameHintType type, Vector3 worldPosition)
    {
        if (GlobalSettings.HintsDisabled) return;
        Instance?.Report(type, worldPosition);
    }

    /// <summary>Destroys every world-anchored hint of the type now on screen.</summary>
    public static void DestroyHintsByType(GameHint.HintType type)
    {
        var collector = Instance;
        if (collector == null) return;
        foreach (var hint in collector._shownHints.Where(h => h.CurrentType == type).ToList()) hint.DestroyHint();
    }

    protected internal override void Awake()
    {
        _instance = this;
        _lastKillTime = _lastExplosionTime = Time.TimeSinceStart;
        _killCount = _explosionCount = 0;
    }

    protected internal override void Start() => StartCoroutine(PrepareTexts());

    protected internal override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public void ShowCheckpointHint() => ShowGlobal(_checkpointHint, GameHint.HintType.Checkpoint);

    public void ShowHostageHint() => ShowGlobal(_globalHint, GameHint.HintType.HostageTutorial);

    // One text a frame, so the start of a level never lays out all of them at once.
    private IEnumerator PrepareTexts()
    {
        foreach (var (type, id) in Texts)
        {
            _textures[type] = Read(type, id);
            yield return null;
        }
    }

    private HintTexture Texture(GameHint.HintType type)
    {
        if (_textures.TryGetValue(type, out var t)) return t;
        // Asked for before its frame came: read now rather than show nothing.
        return _textures[type] = Read(type, Texts.First(x => x.Type == type).Id);
    }

    private static HintTexture Read(GameHint.HintType type, string id)
    {
        var text = LocalisedString.GetLocalisedString(id);
        return new HintTexture(type == GameHint.HintType.HostageTutorial ? text.ToUpperInvariant() : text);
    }

    private void Report(GameHintType type, Vector3 position)
    {
        var smile = GlobalSettings.UseSmileHints;
        var now = Time.TimeSinceStart;
        switch (type)
        {
            case GameHintType.HeadShot:
                if (!smile) ShowWorldHint(_hintPrefab, GameHint.HintType.HeadShot, Texture(GameHint.HintType.HeadShot), false, position);
                Analytics.LogAnalytics.LogHeadshot();
                break;
            case GameHintType.Kill:
                if (!KillEnemyCameraAnimator.IsAnimation && smile && _smileTextures.Count > 0)
                {
                    var picture = _smileTextures[Engine.GameRandom.Range(0, _smileTextures.Count)];
                    Tweens.DelayedCall(_delayBeforeSmile, () =>
                    {
                        if (!IsDestroyed) ShowWorldHint(_smileHintPrefab, GameHint.HintType.SingleKill, new HintTexture("", picture), true, position);
                    }, ignoreTimeScale: true);
                }
                if (now - _lastKillTime > _doubleKillDelay)
                {
                    _killCount = 1;
                }
                else
                {
                    var before = _killCount;
                    _killCount = before + 1;
                    switch (before)
                    {
                        case 1:
                            if (!smile) ShowGlobal(_globalHint, GameHint.HintType.DoubleKill);
                            Analytics.LogAnalytics.LogDoubleKill();
                            break;
                        case 2:
                            if (!smile) ShowGlobal(_globalHint, GameHint.HintType.TripleKill);
                            Analytics.LogAnalytics.LogTrippleKill();
                            break;
                        default:
                            if (!smile && before >= 3) ShowGlobal(_globalHint, GameHint.HintType.KillingSpree);
                            break;
                    }
                }
                _lastKillTime = now;
                break;
            case GameHintType.Explode:
                if (now - _lastExplosionTime > _rampageDelay)
                {
                    _explosionCount = 1;
                }
                else
                {
                    _explosionCount++;
                    if (_explosionCount == _rampageCount)
                    {
                        if (!smile) ShowGlobal(_globalHint, GameHint.HintType.Rampage);
                        Analytics.LogAnalytics.LogRampage();
                    }
                }
                _lastExplosionTime = now;
                break;
            case GameHintType.Checkpoint:
                ShowCheckpointHint();
                break;
            case GameHintType.Hostage:
                ShowHostageHint();
                break;
        }
    }

    private void ShowGlobal(GameHint? hint, GameHint.HintType type) => hint?.Show(type, Texture(type));

    private void ShowWorldHint(string template, GameHint.HintType type, HintTexture texture, bool preserveWorldPosition, Vector3 position)
    {
        if (KillCameraAnimator.IsAnimation) return;
        var obj = AssetStore.Instantiate(template);
        var hint = obj?.GetComponent<GameHint>();
        if (obj == null || hint == null)
        {
            if (obj != null) SceneObject.Destroy(obj);
            Engine.Log.Error("GameHintCollector: the hint template cannot be made: " + template);
            return;
        }
        obj.Transform.SetParent(Transform, worldPositionStays: false);
        hint.PlaceOver(position);
        hint.OnHintDestroyed += OnHintDestroyed;
        _shownHints.Add(hint);
        hint.Show(type, texture, HintLifetime, preserveWorldPosition, position);
    }

    private void OnHintDestroyed(GameHint hint)
    {
        hint.OnHintDestroyed -= OnHintDestroyed;
        _shownHints.Remove(hint);
    }

    internal static void Reset() => _instance = null;
}
