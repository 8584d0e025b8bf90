using System.Numerics;
using Engine;
using Engine.Input;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
using Game.Ragdoll;

namespace Game.Autoplay;

/// <summary>
/// A player that speaks only through the input source: it looks at what the camera shows, taps enemies a
/// shot can reach, sets off barrels that will take several enemies and no hostage, keeps its taps away
/// from hostages, and answers the screens with the buttons a person would press.
/// </summary>
public sealed class Autoplayer : IInputSource
{
    // A person's rhythm: a press held for a few frames, a short pause before the next tap.
    public const int PressFrames = 2;
    public const int PauseFrames = 4;

    // Taps this close to a hostage on screen are not made: aim assist or a moving figure could turn them.
    public const float HostageClearancePixels = 40f;
    public const float HostageBlastClearance = 1.5f;
    public const int EnemiesWorthABarrel = 2;

    // Looks (about a tenth of a second each) to let a bullet reach its target before shooting it again.
    public const int BulletWaitLooks = 3;

    // Looks between taps at an enemy that no straight line reaches.
    public const int CoverTapLooks = 6;

    private readonly AutoplayEyes _eyes = new();
    private Vector2 _point;
    private int _pressLeft;
    private int _pauseLeft;
    private readonly Dictionary<KillableRagdoll, int> _health = new();
    private readonly List<(Canvas Canvas, Button Button)> _buttons = new();
    private Component? _lastTarget;
    private int _sinceLastShot;

    /// <summary>Which screen buttons to press, by name fragments in order of preference; empty: none.</summary>
    public Func<IReadOnlyList<string>> WantedButtons { get; set; } = () => Array.Empty<string>();

    /// <summary>False while the level is not in play, so no shots are spent on the home menu or an end screen.</summary>
    public Func<bool> InPlay { get; set; } = () => true;

    public int Shots { get; private set; }
    public int Hits { get; private set; }

    public AutoplayEyes Eyes => _eyes;

    public void ResetCounts()
    {
        Shots = Hits = 0;
        _health.Clear();
    }

    public void Fill(InputState state)
    {
        if (_pressLeft > 0)
        {
            _pressLeft--;
            state.MousePosition = _point;
            state.MouseButtons[0] = _pressLeft > 0;
            if (_pressLeft == 0) _pauseLeft = PauseFrames;
            return;
        }
        if (_pauseLeft > 0)
        {
            _pauseLeft--;
            return;
        }
        if (ChooseButton() is { } button)
        {
            Press(state, button);
            return;
        }
        _sinceLastShot++;
        if (!InPlay()) return;
        // A lesson on screen points at what to shoot: a person taps where it points.
        if (LessonPoint() is { } lesson)
        {
            Shots++;
            _sinceLastShot = 0;
            Press(state, lesson);
            return;
        }
        var choice = ChooseShot();
        if (choice is not { } shot) return;
        Shots++;
        _lastTarget = shot.Target;
        _sinceLastShot = 0;
        Press(state, shot.ScreenPoint);
    }

    private void Press(InputState state, Vector2 point)
    {
        _point = point;
        _pressLeft = PressFrames;
        state.MousePosition = point;
        state.MouseButtons[0] = true;
    }

    // A hit is seen as an enemy that lost health since the last look, or died.
    private void CountHits()
    {
        foreach (var enemy in _eyes.AllEnemies)
        {
            var health = enemy.IsAlive ? enemy.CurrentHealth : 0;
            if (_health.TryGetValue(enemy, out var before) && health < before) Hits++;
            _health[enemy] = health;
        }
    }

    /// <summary>The next shot a careful player takes, or none.</summary>
    public SeenTarget? ChooseShot()
    {
        var camera = Engine.Rendering.Camera.Main;
        _eyes.Look(SceneManager.ActiveScene, camera, Engine.Hosting.Screen.Width, Engine.Hosting.Screen.Height);
        CountHits();
        if (camera == null) return null;

        SeenTarget? best = null;
        foreach (var explosive in _eyes.Explosives)
        {
            var e = (Explosive)explosive.Target;
            if (!WorthSettingOff(e)) continue;
            if (NearHostageOnScreen(explosive.ScreenPoint)) continue;
            if (best == null || explosive.Distance < best.Value.Distance) best = explosive;
        }
        if (best != null) return best;

        SeenTarget? again = null;
        foreach (var enemy in _eyes.Enemies)
        {
            if (NearHostageOnScreen(enemy.ScreenPoint)) continue;
            // The bullet just fired at this one is still on its way: another target first.
            if (ReferenceEquals(enemy.Target, _lastTarget) && _sinceLastShot < BulletWaitLooks)
            {
                again = enemy;
                continue;
            }
            if (best == null || Sooner(enemy, best.Value)) best = enemy;
        }
        if (best != null) return best;
        if (again != null && _sinceLastShot >= BulletWaitLooks) return again;

        // Nothing in the open: a person still taps at an enemy half behind cover, and aim assist may find it.
        if (_sinceLastShot < CoverTapLooks) return null;
        foreach (var enemy in _eyes.CoveredEnemies)
        {
            if (NearHostageOnScreen(enemy.ScreenPoint)) continue;
            if (best == null || enemy.Distance < best.Value.Distance) best = enemy;
        }
        return best;
    }

    // An enemy about to fire comes first, then the nearest.
    private static bool Sooner(SeenTarget a, SeenTarget b) => a.Alert != b.Alert ? a.Alert : a.Distance < b.Distance;

    private bool WorthSettingOff(Explosive explosive)
    {
        var center = explosive.Transform.Position;
        var radius = explosive.ExplosionRadius > 0f ? explosive.ExplosionRadius : 3f;
        foreach (var h in _eyes.HostageWorld)
            if (Vector3.Distance(h, center) < radius + HostageBlastClearance) return false;
        var count = 0;
        foreach (var e in _eyes.EnemyWorld)
            if (Vector3.Distance(e, center) < radius) count++;
        return count >= EnemiesWorthABarrel;
    }

    private bool NearHostageOnScreen(Vector2 point)
    {
        foreach (var h in _eyes.HostagePoints)
            if (Vector2.Distance(h, point) < HostageClearancePixels) return true;
        return false;
    }

    /// <summary>Where the open lesson message points on screen (its ring over the target), or none.</summary>
    public static Vector2? LessonPoint()
    {
        var message = Game.Screens.ScreenManager.InstanceOrNull?.TryGetScreen(Game.Screens.UIScreens.TutorialMessage) as Game.Screens.TutorialMessage;
        if (message == null || message.IsClosing || !message.SceneObject.ActiveInHierarchy) return null;
        var anchor = message.TutorialPositionAnchor;
        var canvas = message.SceneObject.GetComponentInParent<Canvas>();
        if (anchor == null || canvas == null) return null;
        canvas.UpdateLayout();
        return canvas.CanvasToScreen(anchor.LocalToCanvas(anchor.Rect.Center));
    }

    /// <summary>The screen point of the first wanted button that is shown, can be pressed and is on top, or none.</summary>
    public Vector2? ChooseButton()
    {
        var wanted = WantedButtons();
        if (wanted.Count == 0) return null;
        // Gathered once, before any hit-test (it sorts the canvas list in place); the tree does not
        // change while the wanted names are tried in turn.
        _buttons.Clear();
        foreach (var canvas in UiSystem.Canvases)
            foreach (var button in canvas.SceneObject.GetComponentsInChildren<Button>())
                _buttons.Add((canvas, button));
        Vector2? found = null;
        foreach (var fragment in wanted)
        {
            foreach (var (canvas, button) in _buttons)
            {
                if (!button.SceneObject.ActiveInHierarchy || !button.IsInteractable()) continue;
                if (!button.SceneObject.Name.Contains(fragment, StringComparison.OrdinalIgnoreCase)) continue;
                if ((found = ButtonPoint(canvas, button)) != null) break;
            }
            if (found != null) break;
        }
        _buttons.Clear();
        return found;
    }

    // The button's middle on screen, when a tap there reaches the button and not something over it.
    private static Vector2? ButtonPoint(Canvas canvas, Button button)
    {
        var rect = button.SceneObject.GetComponent<RectTransform>();
        if (rect == null) return null;
        canvas.UpdateLayout();
        var screen = canvas.CanvasToScreen(rect.LocalToCanvas(rect.Rect.Center));
        var hit = UiSystem.Raycast(screen, out _);
        for (var t = hit?.Transform; t != null; t = t.Parent)
            if (ReferenceEquals(t.SceneObject, button.SceneObject)) return screen;
        return null;
    }
}
