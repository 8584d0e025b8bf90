using System.Numerics;
using Engine;
using Engine.Physics;
using Engine.Scene;
using Game;
using Game.Events;
using Game.Screens;
using Generic;
using Generic.GlobalEventDispatcher;

/// <summary>
/// Base of the in-level tutorials: stops game time while a lesson waits for its shot, and saves the
/// lesson as done, at once or when the level is won.
/// </summary>
public abstract class BaseTutorial : Component
{
    /// <summary>
    /// A lesson takes the player's third missed tap as its shot: a target the tap keeps missing, seen
    /// from an awkward angle or half behind cover, never leaves time stopped for good.
    /// </summary>
    public const int MissedTapsAccepted = 3;

    private TutorialType _tutorialType;
    private int _pauseRequestToken = -1;
    private bool _tutorialStarted;
    private bool _tutorialComplete;
    private bool _waitingForWin;
    private int _missedTaps;

    /// <summary>The kind of tutorial, which also names its saved completion bit.</summary>
    public TutorialType Type { get => _tutorialType; set => _tutorialType = value; }

    public bool IsStarted => _tutorialStarted;

    /// <summary>Taps missed since the lesson started.</summary>
    public int MissedTaps => _missedTaps;

    /// <summary>Kinds of tutorial; the value is the bit number of its saved completion.</summary>
    public enum TutorialType
    {
        KillEnemy = 0,
        Explosion = 1,
        Hostage = 2,
        Armored = 3,
        EnergySphere = 4,
        GearsTutorial = 5,
    }

    /// <summary>Done when the HUD is off, the saved bit is set, or it has completed in this level.</summary>
    public bool IsTutorialComplete() => !GlobalSettings.HudEnabled || Var.IsTutorialComplete(_tutorialType) || _tutorialComplete;

    /// <summary>Stops game time until the lesson is done.</summary>
    public void StartTutorial()
    {
        _tutorialStarted = true;
        _missedTaps = 0;
        var arbiter = SceneLinks.LevelController?.TimeController;
        if (arbiter != null) _pauseRequestToken = arbiter.AddRequest(0f, TimeController.Priority.TutorialPause);
    }

    /// <summary>Marks the lesson done, saving its bit now or at the level's win, and gives time back if asked.</summary>
    public void CompleteTutorial(bool restoreTime, bool waitForWin)
    {
        if (!waitForWin) Var.CompleteTutorial(_tutorialType);
        else if (SceneLinks.LevelController != null && !_waitingForWin)
        {
            _waitingForWin = true;
            GlobalEventDispatcher.Instance.AddListener<LevelWinEvent>(OnLevelWin);
        }
        _tutorialComplete = true;
        if (restoreTime) RestoreTime();
    }

    protected internal override void OnDestroy()
    {
        StopWaitingForWin();
        // A lesson torn down with its chunk gives time back rather than keep the level frozen.
        RestoreTime();
    }

    /// <summary>Whether a cinematic camera runs; lessons wait for it, as time stopped under it would never let it end.</summary>
    protected static bool IsCameraAnimating => KillCameraAnimator.IsAnimation || KillEnemyCameraAnimator.IsAnimation;

    /// <summary>The progress through the lesson's own chunk, while that chunk is live and flown (not in transit).</summary>
    protected static bool TryGetChunkProgress(PatternController? chunk, out float progress)
    {
        progress = 0f;
        if (chunk == null || chunk.isInactivePattern) return false;
        var curve = SceneLinks.CurveProgress;
        if (curve == null || curve.InTransition || !ReferenceEquals(curve.CurrentPattern, chunk)) return false;
        progress = curve.PatternPercent;
        return true;
    }

    /// <summary>Opens the message over a world point; the handler runs once when the message closes.</summary>
    protected TutorialMessage? ShowMessage(Vector3 position, string id, bool closeOnClick, Action? onClosed = null)
    {
        var manager = ScreenManager.InstanceOrNull;
        if (manager?.Show(UIScreens.TutorialMessage) is not TutorialMessage message)
        {
            Log.Error("Tutorial: the tutorial message cannot be shown");
            return null;
        }
        message.Init(position, LocalisedString.GetLocalisedString(id), closeOnClick);
        if (onClosed != null) message.onClose += _ => onClosed();
        return message;
    }

    protected static void HideMessage() => ScreenManager.InstanceOrNull?.Hide(UIScreens.TutorialMessage);

    /// <summary>
    /// Whether a shot during the lesson counts: it hits the target, or it is the tap that, missed
    /// <see cref="MissedTapsAccepted"/> times in all, is taken for the lesson's shot. A shot that does
    /// not count is held back, so time stays stopped.
    /// </summary>
    protected bool Accepts(bool hitsTarget)
    {
        if (hitsTarget) return true;
        _missedTaps++;
        if (_missedTaps >= MissedTapsAccepted) return true;
        GlobalEventDispatcher.Instance.Dispatch(new SuppressNextShot());
        return false;
    }

    /// <summary>Whether the hit collider, or any of its parents, is the object.</summary>
    protected static bool HitsObject(RaycastHit hit, SceneObject? target) =>
        target != null && hit.Collider != null && hit.Collider.Transform.IsChildOf(target.Transform);

    private void RestoreTime()
    {
        if (_pauseRequestToken < 0) return;
        SceneLinks.LevelController?.TimeController?.RemoveRequest(_pauseRequestToken);
        _pauseRequestToken = -1;
    }

    private void OnLevelWin(LevelWinEvent e)
    {
        Var.CompleteTutorial(_tutorialType);
        StopWaitingForWin();
    }

    private void StopWaitingForWin()
    {
        if (!_waitingForWin) return;
        _waitingForWin = false;
        GlobalEventDispatcher.Instance.RemoveListener<LevelWinEvent>(OnLevelWin);
    }
}
