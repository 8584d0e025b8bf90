using System.Collections;
using Engine;
using Engine.Physics;
using Engine.Scene;
using Engine.Timing;
using Game;
using Game.Ragdoll;

/// <summary>
/// The chunk controller on the root of every loaded chunk. It measures and prepares its chunk, makes it
/// live when the camera reaches it, and retires it when it is cleared; it starts inactive.
/// </summary>
public sealed class PatternController : Component, Analytics.IAnalyticsChunk
{
    private const int _enableBatch = 50;
    private const float _disableDuration = 2.1f;

    /// <summary>The chunk has not gone live yet; cleared once, never set again.</summary>
    public bool isInactivePattern = true;

    /// <summary>Height of the chunk, measured when it is initialised.</summary>
    public float ySize;

    private int _explosivesCountCached = -1;
    private int _enemiesCountCached = -1;
    private IActivatedElement[] _activatedElements = [];
    private List<IActivatedElement> _activatedElementsForDisable = new();
    private bool _isDisableUpdate;
    private float _disableUpdateTimer;
    private PathSegment[] _pathSegments = [];
    private bool _finished;
    private Action? _initCallback;

    public bool IsFinished => _finished;

    bool Analytics.IAnalyticsChunk.IsInactivePattern => isInactivePattern;

    /// <summary>Whether the initialisation has reported its end.</summary>
    public bool IsInitialized { get; private set; }

    public IReadOnlyList<PathSegment> PathSegments => _pathSegments;

    /// <summary>The roof built on top of this chunk, if any: it is hidden with the chunk, so it never floats over a gap.</summary>
    public SceneObject? Roof { get; set; }

    /// <summary>Starts the two-frame initialisation; the callback runs when it ends.</summary>
    public void StartInit(Action onComplete)
    {
        _initCallback = onComplete;
        RemoveWorldFurniture();
        ySize = MeasureHeight();
        StartCoroutine(FinishInit());
    }

    /// <summary>Makes the chunk live: speed, segments, then its elements 50 a frame from the next frame.</summary>
    public void ActivatePhysics(bool isFirstChunk)
    {
        isInactivePattern = false;
        var levelController = SceneLinks.LevelController;
        var mover = levelController?.CameraTransformManager;
        if (mover != null)
        {
            mover.UpdateMoveSpeed(levelController!.GetBonusLevel(Var.CurrentLevel) != null);
            Log.Debug(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Current speed is: {0}", mover.MoveSpeed));
        }
        if (_enemiesCountCached < 0) _enemiesCountCached = CountActive<Enemy>();
        foreach (var segment in _pathSegments) _enemiesCountCached -= segment.SegmentPatternStarted();
        // The level's first chunk is seen at once: its glass skips the fade-in delay.
        if (isFirstChunk)
            foreach (var element in _activatedElements)
                if (element is Game.ChunkElements.ActivatedGlass glass) glass.ImmediatelyEnable();
        if (_activatedElements.Length > 0 && SceneObject.ActiveInHierarchy) StartCoroutine(EnableElements());
    }

    /// <summary>Retires the chunk: its elements are switched off, or faded out over 2.1 s where they ask for it.</summary>
    public void Finish()
    {
        _finished = true;
        foreach (var element in _activatedElements)
        {
            try
            {
                if (element.PrepareForUpdateDisable()) _activatedElementsForDisable.Add(element);
                if (!GlobalSettings.InteractWithFinishedChunk) element.Disable();
            }
            catch (Exception e)
            {
                // One broken element must not keep the chunk live; the rest of the list is skipped.
                Log.Error(e.Message);
                break;
            }
        }
        if (_activatedElementsForDisable.Count > 0)
        {
            _isDisableUpdate = true;
            _disableUpdateTimer = _disableDuration;
        }
    }

    public int GetCountExplosive()
    {
        if (_explosivesCountCached == -1) _explosivesCountCached = CountActive<Explosive>();
        return _explosivesCountCached;
    }

    public int GetEnemiesCount()
    {
        if (_enemiesCountCached == -1) _enemiesCountCached = CountActive<Enemy>();
        return _enemiesCountCached;
    }

    protected internal override void Update()
    {
        if (!_isDisableUpdate) return;
        var delta = Time.DeltaTime;
        foreach (var element in _activatedElementsForDisable) element.UpdateDisable(delta);
        _disableUpdateTimer -= delta;
        if (_disableUpdateTimer <= 0f) _isDisableUpdate = false;
    }

    private IEnumerator FinishInit()
    {
        yield return null;
        _explosivesCountCached = CountActive<Explosive>();
        _enemiesCountCached = CountActive<Enemy>();
        _activatedElements = SceneObject.GetComponentsInChildren<IActivatedElement>(includeInactive: true).ToArray();
        _pathSegments = SceneObject.GetComponentsInChildren<PathSegment>().ToArray();
        _activatedElementsForDisable = new List<IActivatedElement>(_activatedElements.Length / 2);
        foreach (var element in _activatedElements) element.Init();
        IsInitialized = true;
        var callback = _initCallback ?? throw new InvalidOperationException($"The chunk {Name} was initialised without a callback");
        callback();
    }

    // Elements 0-49 in the frame after activation, 50-99 in the next, and so on.
    private IEnumerator EnableElements()
    {
        for (var i = 0; i < _activatedElements.Length; i++)
        {
            if (i % _enableBatch == 0) yield return null;
            _activatedElements[i].Enable();
        }
    }

    private void RemoveWorldFurniture()
    {
        var world = GlobalSettings.GetCurrentWorld();
        if (!(world?.IsSimpleFurniture == true || !GlobalSettings.DecorEnabled)) return;
        foreach (var piece in SceneObject.GetComponentsInChildren<WorldLogicObject>(includeInactive: true))
            if (piece.IsSimpleFurniture) SceneObject.Destroy(piece.SceneObject);
    }

    // From the lowest collider to the highest point, at least the chunk's own origin; figures never count.
    private float MeasureHeight()
    {
        var top = Transform.Position.Y;
        var bottom = float.PositiveInfinity;
        foreach (var collider in SceneObject.GetComponentsInChildren<Collider>())
        {
            if (collider.Layer is Layers.Enemy or Layers.Hostage) continue;
            var (min, max) = collider.WorldBounds;
            top = MathF.Max(top, max.Y);
            bottom = MathF.Min(bottom, min.Y);
        }
        if (float.IsPositiveInfinity(bottom))
        {
            // Every chunk template carries a floor; without one the chunk stacks as flat.
            Log.Error($"The chunk {Name} has no collider to measure its height by");
            return 0f;
        }
        return top - bottom;
    }

    private int CountActive<T>() where T : class => SceneObject.GetComponentsInChildren<T>().Count;
}
