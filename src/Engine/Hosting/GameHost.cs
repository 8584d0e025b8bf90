using Engine.Input;
using Engine.Rendering;
using Engine.Resources;
using Engine.Scene;
using Engine.Timing;

namespace Engine.Hosting;

/// <summary>
/// The frame loop. One frame: main-thread callbacks and finished loads; input; the fixed steps the
/// scaled time allows (physics, then FixedUpdate); Update; the scaled and real-time systems (tweens)
/// and coroutines; LateUpdate; drawing; end of frame (deferred destroys, end-of-frame routines, scene switch).
/// </summary>
public sealed class GameHost
{
    /// <summary>At most this many fixed steps per frame, so a slow frame cannot snowball.</summary>
    public const int MaxFixedStepsPerFrame = 8;

    private readonly InputState _input = new();
    private bool _focused = true;
    // Kept for every frame: a frame allocates nothing of its own.
    private readonly Action<bool> _onFocusChanged;
    private readonly Scene.Scene[] _scenes = new Scene.Scene[2];

    public GameHost(IPlatform platform)
    {
        Platform = platform;
        Current = this;
        _onFocusChanged = OnFocusChanged;
    }

    /// <summary>The running host, for services that must reach the platform (opening an address).</summary>
    public static GameHost? Current { get; private set; }

    public IPlatform Platform { get; }

    /// <summary>Steps the physics world once per fixed step, before FixedUpdate.</summary>
    public static event Action<float>? PhysicsStep;

    /// <summary>Systems stepped after Update with the scaled delta (tween groups on game time).</summary>
    public static event Action<float>? ScaledSystems;

    /// <summary>Systems stepped after Update with the real delta (tween groups on real time).</summary>
    public static event Action<float>? RealtimeSystems;

    /// <summary>Called at the very end of each frame, after destroys and scene switches.</summary>
    public static event Action? FrameEnded;

    /// <summary>Runs frames until the platform closes or the frame limit (0: none) is reached.</summary>
    public void Run(int maxFrames = 0)
    {
        var frames = 0;
        while (!Platform.ShouldClose && (maxFrames <= 0 || frames < maxFrames))
        {
            Step(Platform.NextDeltaTime());
            frames++;
        }
    }

    /// <summary>Runs N frames of the platform's frame length.</summary>
    public void StepFrames(int count)
    {
        for (var i = 0; i < count; i++) Step(Platform.NextDeltaTime());
    }

    /// <summary>Runs one frame that lasted the given real seconds.</summary>
    public void Step(float realDelta)
    {
        Time.BeginFrame(realDelta);
        Screen.Width = Platform.ScreenWidth;
        Screen.Height = Platform.ScreenHeight;
        MainThread.RunPending();
        AssetStore.CompleteAsyncLoads();

        Platform.PollInput(_input, _onFocusChanged);
        try { Input.Input.Source?.Fill(_input); }
        catch (Exception e) { Log.Exception(e, "Input source"); }
        Input.Input.Apply(_input);

        var scenes = SceneManager.CopyLoadedScenes(_scenes);
        foreach (var s in scenes) s.RunStarts();

        RunFixedSteps(scenes);

        foreach (var s in scenes) s.RunStarts();
        foreach (var s in scenes) s.RunUpdate();

        Tweening.Tweens.Scaled.Step(Time.FrameDeltaTime);
        Tweening.Tweens.Realtime.Step(Time.UnscaledDeltaTime);
        Invoke(ScaledSystems, Time.FrameDeltaTime, "Scaled systems");
        Invoke(RealtimeSystems, Time.UnscaledDeltaTime, "Real-time systems");
        foreach (var s in scenes) s.RunCoroutines(Time.FrameDeltaTime, Time.UnscaledDeltaTime);

        foreach (var s in scenes) s.RunLateUpdate();
        Audio.AudioSystem.Advance(Time.UnscaledDeltaTime);

        try { Platform.Render(scenes); }
        catch (Exception e) { Log.Exception(e, "Render"); }

        foreach (var s in scenes) s.RunEndOfFrame(Time.FrameDeltaTime);
        var sceneBefore = SceneManager.ActiveScene;
        SceneManager.RunPendingLoad();
        // Every level end, restart and revive reloads a scene: save then, so a crash loses no won level.
        if (SceneManager.ActiveScene != sceneBefore) Persistence.PreferencesStore.Save();
        FrameEnded?.Invoke();
    }

    private void RunFixedSteps(Scene.Scene[] scenes)
    {
        var steps = 0;
        while (Time.FixedAccumulator >= Time.FixedDeltaTime && steps < MaxFixedStepsPerFrame)
        {
            Time.FixedAccumulator -= Time.FixedDeltaTime;
            Time.InFixedStep = true;
            try
            {
                Invoke(PhysicsStep, Time.FixedDeltaTime, "Physics step");
                foreach (var s in scenes) s.RunFixedUpdate();
            }
            finally { Time.InFixedStep = false; }
            steps++;
        }
        // Time that the cap left over is dropped rather than carried into a backlog.
        if (steps == MaxFixedStepsPerFrame && Time.FixedAccumulator > Time.FixedDeltaTime) Time.FixedAccumulator = 0f;
    }

    private void OnFocusChanged(bool focused)
    {
        if (focused == _focused) return;
        _focused = focused;
        // A paused game may never come back (a phone kills it in the background), so its saved values go to disk now.
        if (!focused) Persistence.PreferencesStore.Save();
        foreach (var s in SceneManager.LoadedScenes.ToArray())
        {
            s.RunApplication(isPause: false, focused);
            s.RunApplication(isPause: true, !focused);
        }
    }

    private static void Invoke(Action<float>? systems, float delta, string what)
    {
        if (systems == null) return;
        foreach (var d in Delegate.EnumerateInvocationList(systems))
        {
            try { d(delta); }
            catch (Exception e) { Log.Exception(e, what); }
        }
    }

    /// <summary>Returns every host service to its state at start-up; used on a fresh start and by tests.</summary>
    public static void ResetAll(int seed = 0)
    {
        SceneManager.Reset();
        Time.Reset();
        Clock.Reset();
        Input.Input.Reset();
        Screen.Reset();
        MainThread.Reset();
        AssetStore.Reset();
        Persistence.PreferencesStore.Reset();
        Persistence.SavedFile.Reset();
        GameRandom.Reset(seed);
        Physics.PhysicsWorld.Reset();
        RenderSettings.Reset();
        DevelopmentMode.Reset();
        UI.UiFonts.Reset();
        UI.UiSystem.Reset();
        Tweening.Tweens.Reset();
        Animation.Animator.Reset();
        Audio.AudioSystem.Reset();
        Haptics.Vibration.Reset();
        PhysicsStep = null;
        ScaledSystems = null;
        RealtimeSystems = null;
        FrameEnded = null;
        Current = null;
    }
}
