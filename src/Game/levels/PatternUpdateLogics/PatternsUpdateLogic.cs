using Analytics;
using Engine.Scene;
using Game.Configs;
using Game.PatternBounds;
using Game.Ragdoll;
using Generic;

namespace Game.PatternUpdateLogics;

/// <summary>
/// Play from chunk to chunk: when no enemy that counts is left in a live chunk, the chunk in play is
/// finished with a slow-motion beat, the checkpoint saved, and the rig flown to the next chunk.
/// </summary>
public abstract class PatternsUpdateLogic
{
    public const string NextChunkTrigger = "NextChunk";

    private const float _beatScale = 0.15f;
    private const float _beatSmoothing = 0.3f;
    private const float _beatSecondSmoothing = 0.05f;
    private const float _beatUpdateDelay = 0.01f;
    private const float _beatLength = 0.225f;
    private const float _turnPause = 0.1f;

    protected readonly Dictionary<PatternController, Enemy[]> _enemies;
    protected readonly List<PatternController> _patterns;
    protected readonly Transform _cameraParent;
    private bool _tapToNextFloorActive;

    protected PatternsUpdateLogic(Dictionary<PatternController, Enemy[]> enemies, List<PatternController> patterns, Transform cameraParent)
    {
        _enemies = enemies;
        _patterns = patterns;
        _cameraParent = cameraParent;
    }

    /// <summary>Raised when a transit has begun, with the index of the chunk flown to; the window's hooks listen.</summary>
    public event Action<int>? TransitStarted;

    /// <summary>Raised when a transit has ended, with the index of the chunk now in play.</summary>
    public event Action<int>? TransitEnded;

    public virtual float GetTransitDuration() => 2.5f;

    public virtual float GetChunkActivationDelay() => 0f;

    public abstract float GetCameraAngle(PatternController? chunk);

    public abstract float GetCameraX(PatternController? chunk);

    public abstract float GetCameraY(PatternController? chunk);

    public abstract float GetCameraZ(PatternController? chunk);

    /// <summary>The clear test, and the finish of the chunk in play when it passes.</summary>
    public void UpdatePatterns(int firstActivePatternIndex)
    {
        var current = GetCurrentPattern(firstActivePatternIndex);
        if (current == null) return;
        if (ShouldFinishCurrentPattern() && !current.IsFinished) FinishCurrentPattern(firstActivePatternIndex);
    }

    /// <summary>Only the tap-to-continue mode takes a tap, which nothing arms in play.</summary>
    public bool HandleClick(int firstActivePatternIndex)
    {
        if (!_tapToNextFloorActive) return false;
        _tapToNextFloorActive = false;
        if (firstActivePatternIndex - 1 >= 0) GoToNextChunk(firstActivePatternIndex - 1);
        return true;
    }

    /// <summary>Finishes the chunk at the index as a cleared chunk would be; the window's batch mode and tests use it.</summary>
    public void FinishCurrentPattern(int index)
    {
        TimeLapseOnLastKilledEnemyOnPattern();
        var chunk = _patterns[index];
        KillAllAliveEnemiesOnPattern(chunk);
        chunk.Finish();
        var next = index - 1;
        if (next < 0) return;
        Var.StartFromChunk = _patterns.Count - next;
        GoToNextChunk(next);
    }

    private PatternController? GetCurrentPattern(int index) => index >= 0 && index < _patterns.Count ? _patterns[index] : null;

    private bool ShouldFinishCurrentPattern()
    {
        foreach (var chunk in _patterns)
        {
            if (chunk.isInactivePattern || chunk.IsFinished) continue;
            if (!_enemies.TryGetValue(chunk, out var enemies))
                throw new InvalidOperationException($"The chunk {chunk.Name} has no entry in the enemy table");
            foreach (var enemy in enemies)
                if (!enemy.IsKilled && !enemy.IsDefeated) return false;
        }
        return true;
    }

    private void TimeLapseOnLastKilledEnemyOnPattern()
    {
        var arbiter = SceneLinks.LevelController?.TimeController;
        if (arbiter == null) return;
        var token = arbiter.AddRequest(_beatScale, TimeController.Priority.LastEnemyOnChunkKilled, _beatSmoothing);
        var tweens = LevelTweens.Instance;
        tweens.Delay(this, _beatUpdateDelay, realTime: true, () => arbiter.UpdateRequest(token, _beatScale, _beatSecondSmoothing));
        tweens.Delay(this, _beatLength, realTime: false, () => arbiter.RemoveRequest(token));
    }

    private void KillAllAliveEnemiesOnPattern(PatternController chunk)
    {
        if (!_enemies.TryGetValue(chunk, out var enemies)) return;
        foreach (var enemy in enemies)
            if (!enemy.IsKilled) enemy.SetFullDamage(false);
    }

    private void GoToNextChunk(int index)
    {
        var chunk = _patterns[index];
        var progress = SceneLinks.CurveProgress;
        if (progress != null)
        {
            progress.CurrentPattern = chunk;
            progress.InTransition = true;
        }
        var tweens = LevelTweens.Instance;
        tweens.Delay(this, GetChunkActivationDelay(), realTime: true, () =>
        {
            chunk.ActivatePhysics(false);
            foreach (var ragdoll in chunk.GetComponentsInChildren<KillableRagdoll>()) ragdoll.Activate();
        });
        GlobalSettings.DebugChunk = chunk.Name;

        var flight = GetTransitDuration() - _turnPause;
        var target = new System.Numerics.Vector3(GetCameraX(chunk), GetCameraY(chunk), GetCameraZ(chunk));
        var angle = GetCameraAngle(chunk);
        tweens.MoveLocal(_cameraParent, target, flight, LevelEase.InOutCubic);
        tweens.RotateWorldY(_cameraParent, angle, flight, LevelEase.Linear,
            () => tweens.Delay(_cameraParent, _turnPause, realTime: false, () => EndTransit(index)));
        SceneLinks.SetTriggerOnRig(NextChunkTrigger);
        TransitStarted?.Invoke(index);
    }

    private void EndTransit(int index)
    {
        var progress = SceneLinks.CurveProgress;
        if (progress != null) progress.InTransition = false;
        for (var i = _patterns.Count - 1; i >= index + 2; i--)
        {
            _patterns[i].SceneObject.SetActive(false);
            _patterns[i].Roof?.SetActive(false);
        }
        LogAnalytics.ChunkFinished(true, false, null, false);
        LogAnalytics.ChunkStarted();
        TransitEnded?.Invoke(index);
    }

    /// <summary>The round turn from the rig's yaw to the chunk's start, before each mode folds it.</summary>
    protected float RawRoundTurn(PatternController chunk)
    {
        var bounds = chunk.GetComponent<RoundPatternBounds>()
                     ?? throw new InvalidOperationException($"The chunk {chunk.Name} has no round bounds");
        return RoundTurn(_cameraParent.EulerAngles.Y, bounds.PatternStartDirection, bounds.NonFirstPatterStart);
    }

    /// <summary>−yaw − c − (±e): the turn that brings the rig to the start of the chunk, unfolded.</summary>
    public static float RoundTurn(float yaw, System.Numerics.Vector3 start, System.Numerics.Vector3 nonFirstStart)
    {
        var c = BoundsMath.Angle(start, nonFirstStart);
        var e = BoundsMath.Angle(start, -System.Numerics.Vector3.UnitZ);
        return -yaw - c - (start.X >= 0f ? 1f : -1f) * e;
    }
}

/// <summary>Around the tower: the rig stays on the axis at the chunk's height and turns to its start.</summary>
public sealed class AroundTowerPatternUpdateLogic(Dictionary<PatternController, Enemy[]> enemies, List<PatternController> patterns, Transform cameraParent)
    : PatternsUpdateLogic(enemies, patterns, cameraParent)
{
    public override float GetCameraAngle(PatternController? chunk) => Fold(RawRoundTurn(chunk!));

    /// <summary>A turn of a full circle or more loses one full circle.</summary>
    public static float Fold(float a) => MathF.Abs(a) >= 360f ? (a >= 0f ? a - 360f : a + 360f) : a;

    public override float GetCameraX(PatternController? chunk) => 0f;

    public override float GetCameraY(PatternController? chunk) => chunk == null ? 5.4f : chunk.Transform.Position.Y;

    public override float GetCameraZ(PatternController? chunk) => 0f;
}

/// <summary>Along the street: the rig slides to the chunk's start at its height, without turning.</summary>
public sealed class BetweenBuildingsPatternsUpdateLogic(Dictionary<PatternController, Enemy[]> enemies, List<PatternController> patterns, Transform cameraParent)
    : PatternsUpdateLogic(enemies, patterns, cameraParent)
{
    public override float GetCameraAngle(PatternController? chunk) => 0f;

    public override float GetCameraX(PatternController? chunk)
    {
        var bounds = chunk!.GetComponent<StraightPatternBounds>()
                     ?? throw new InvalidOperationException($"The chunk {chunk.Name} has no straight bounds");
        return bounds.PatternStart;
    }

    public override float GetCameraY(PatternController? chunk) => chunk == null ? 5.4f : chunk.Transform.Position.Y;

    public override float GetCameraZ(PatternController? chunk) => 0f;
}

/// <summary>Among the cottages: a slow flight to the point beside the next cottage, always turning the same way.</summary>
public sealed class CottagesPatternsUpdateLogic : PatternsUpdateLogic
{
    private readonly CottagesConfig _config;

    public CottagesPatternsUpdateLogic(Dictionary<PatternController, Enemy[]> enemies, List<PatternController> patterns, Transform cameraParent)
        : base(enemies, patterns, cameraParent) => _config = CottagesConfig.Load();

    public override float GetTransitDuration() => 6f;

    public override float GetChunkActivationDelay() => 4f;

    public override float GetCameraAngle(PatternController? chunk) => Fold(RawRoundTurn(chunk!));

    /// <summary>Brought into [−360, 0]: the rig never turns in the positive sense.</summary>
    public static float Fold(float a)
    {
        while (a < -360f) a += 360f;
        while (a > 0f) a -= 360f;
        return a;
    }

    public override float GetCameraX(PatternController? chunk)
    {
        if (chunk == null) return 0f;
        var t = chunk.Transform;
        var o = _config.ChunkOffset;
        return t.Position.X - t.Right.X * o.X - t.Forward.X * o.Z;
    }

    public override float GetCameraY(PatternController? chunk) => chunk == null ? 5.4f : chunk.Transform.Position.Y + _config.CameraOffset.Y;

    public override float GetCameraZ(PatternController? chunk)
    {
        if (chunk == null) return 0f;
        var t = chunk.Transform;
        var o = _config.ChunkOffset;
        return t.Position.Z - t.Right.Z * o.X - t.Forward.Z * o.Z;
    }
}
