using System.Numerics;
using Engine;
using Engine.Hosting;
using Engine.Persistence;
using Engine.Scene;
using Game.Content;
using Game.Ragdoll;

namespace Game.Tests.Combat;

/// <summary>
/// The gameplay scene in a headless host with a fixed frame, played through the mouse like a person:
/// the helper clicks at the screen points of the enemies (or hostages) of the chunk in play.
/// </summary>
public sealed class LevelPlaySandbox : IDisposable
{
    public const float Frame = 1f / 60f;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "levelplay-" + Guid.NewGuid().ToString("N"));

    public LevelPlaySandbox(int seed = 3)
    {
        GameStatics.ResetAll(seed);
        Log.Sink = null;
        DataFolder.Override(_dir);
        Platform = new HeadlessPlatform(Frame, 540, 960);
        Host = new GameHost(Platform);
        SceneManager.Register(GameplayScene.Name, scene => GameplayScene.Build(scene));
    }

    public GameHost Host { get; }
    public HeadlessPlatform Platform { get; }
    public int Frames { get; private set; }

    public LevelController? Level => SceneLinks.LevelController;

    public void Load()
    {
        SceneManager.LoadSceneNow(GameplayScene.Name);
        Step();
    }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Step(Frame);
            Frames++;
        }
    }

    /// <summary>Runs frames until the condition holds or the frame budget is spent; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 60 * 120)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>A click (press one frame, release the next) at a screen point.</summary>
    public void Click(Vector2 point)
    {
        Platform.QueueInput(s =>
        {
            s.MousePosition = point;
            s.MouseButtons[0] = true;
        });
        Platform.QueueInput(s =>
        {
            s.MousePosition = point;
            s.MouseButtons[0] = false;
        });
    }

    /// <summary>
    /// A click at the middle of the named button of an open screen, once it has been drawn, pressable and
    /// on top where it stands for a third of a second (a button popping in is not hit yet); false when
    /// that did not come within the frames.
    /// </summary>
    public bool ClickButton(Game.Screens.UIScreens id, string path, int maxFrames = 60 * 5, int settleFrames = 20)
    {
        Vector2? point = null;
        var seen = 0;
        var ok = RunUntil(() => (seen = OnTop() ? seen + 1 : 0) >= settleFrames, maxFrames);
        if (!ok || point == null) return false;
        Click(point.Value);
        Step(3);
        return true;

        bool OnTop()
        {
            var screen = Game.Screens.ScreenManager.InstanceOrNull?.TryGetScreen(id);
            point = PointOnTop(screen?.Transform.Find(path)?.SceneObject.GetComponent<Engine.UI.Button>());
            return point != null;
        }
    }

    /// <summary>The middle of the pressable button on screen when a tap there reaches it, else null.</summary>
    public Vector2? PointOnTop(Engine.UI.Button? button)
    {
        var rect = button?.SceneObject.GetComponent<Engine.UI.RectTransform>();
        if (button == null || rect == null || !button.IsInteractable() || rect.SceneObject.GetComponentInParent<Engine.UI.Canvas>() is not { } canvas)
            return null;
        canvas.UpdateLayout(Platform.ScreenWidth, Platform.ScreenHeight);
        var p = canvas.CanvasToScreen(rect.LocalToCanvas(rect.Rect.Center));
        for (var t = Engine.UI.UiSystem.Raycast(p, out _)?.Transform; t != null; t = t.Parent)
            if (ReferenceEquals(t.SceneObject, button.SceneObject)) return p;
        return null;
    }

    /// <summary>The screen point of a world point, or null when it is behind the camera.</summary>
    public static Vector2? ScreenPoint(Vector3 world)
    {
        var camera = Engine.Rendering.Camera.Main;
        if (camera == null) return null;
        var p = camera.WorldToScreenPoint(world);
        return p.Z <= 0f ? null : new Vector2(p.X, p.Y);
    }

    /// <summary>The live characters of a kind in the chunk in play.</summary>
    public IEnumerable<T> LiveInPlay<T>() where T : KillableRagdoll
    {
        var gc = Level?.GameController;
        if (gc == null || !gc.IsStarted) return Enumerable.Empty<T>();
        var index = gc.FirstActivePatternIndex();
        if (index < 0) return Enumerable.Empty<T>();
        return gc.Patterns[index].GetComponentsInChildren<T>().Where(e => e.IsAlive);
    }

    /// <summary>The screen point of the first live character of the kind in play that is on screen, if any.</summary>
    public Vector2? TargetOnScreen<T>() where T : KillableRagdoll
    {
        if (Level?.GameController?.CurveProgress?.InTransition ?? true) return null;
        foreach (var character in LiveInPlay<T>())
        {
            if (ScreenPoint(character.Center) is not { } p || p.X <= 0 || p.X >= 540 || p.Y <= 0 || p.Y >= 960) continue;
            // Only what the player can see: nothing hard between the camera and the figure.
            var eye = Engine.Rendering.Camera.Main!.Transform.Position;
            var to = character.Center - eye;
            if (Engine.Physics.PhysicsWorld.Raycast(eye, to, out _, to.Length() - 0.3f, LayerMaskCustom.HardAll,
                    Engine.Physics.QueryTriggerInteraction.Ignore)) continue;
            return p;
        }
        return null;
    }

    /// <summary>One frame of a person's play: clicks at the first live enemy on screen every few frames.</summary>
    public void PlayFrame(int every = 6)
    {
        if (Frames % every == 0 && TargetOnScreen<Enemy>() is { } point) Click(point);
        Step();
    }

    /// <summary>Plays (shooting or not) until the win or lose screen opens; which one it was.</summary>
    public string PlayToTheEnd(bool shoot, int maxFrames = 60 * 180)
    {
        var level = Level!;
        var end = "";
        level.WinScreenShown += _ => end = "win";
        level.LoseScreenShown += _ => end = "loss";
        for (var i = 0; i < maxFrames && end == ""; i++)
        {
            if (shoot) PlayFrame();
            else Step();
        }
        return end;
    }

    /// <summary>Runs frames until the scene has been loaded anew and its attempt has begun.</summary>
    public LevelController RunUntilReloaded(LevelController old)
    {
        Assert.True(RunUntil(() => Level != null && Level != old && Level.StartPath != "", 60 * 5), "the scene was not loaded again");
        return Level!;
    }

    public void Dispose()
    {
        GameStatics.ResetAll();
        DataFolder.Override(null);
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }
}
