using System.Numerics;
using Game.CurveProgresses;
using Game.PatternBounds;

namespace ChunkAuthoring;

/// <summary>
/// When on the route an enemy is in the camera's view: the progress at which the rig faces it, and
/// the attention and shoot points that follow from it, so no enemy fires while it cannot be seen.
/// </summary>
public static class RouteTiming
{
    // How far ahead of facing an enemy notices the rig, and how soon after facing it fires.
    private const float _attentionLead = 0.1f;
    private const float _shootLag = 0.01f;
    private const float _streetAttentionLead = 0.2f;

    /// <summary>The progress at which the rig faces the point: round chunks by the turn about their axis, street chunks by x.</summary>
    public static float Facing(Vector3 at, (float AdditionalDegree, float StartDirection, Vector3 Axis)? round, (float Min, float Max, float Start)? straight)
    {
        if (round is { } r)
        {
            var start = BoundsMath.TurnY(Vector3.UnitZ, -360f * r.StartDirection);
            var toward = at - r.Axis;
            toward.Y = 0f;
            // The rig faces the point when its backward direction points at it.
            return AroundTowerCurveProgress.Measure(-toward, start);
        }
        if (straight is { } s)
        {
            var startX = s.Min + (s.Max - s.Min) * Math.Clamp(s.Start, 0f, 1f);
            return BetweenBuildingsCurveProgress.Measure(at.X, startX, s.Max);
        }
        return 0.5f;
    }

    /// <summary>The progress at which a rig coming from another chunk arrives: the extra turn, folded into half a turn.</summary>
    public static float Arrival(float additionalDegree) =>
        BoundsMath.Angle(Vector3.UnitZ, BoundsMath.TurnY(Vector3.UnitZ, -additionalDegree)) / 360f;

    public static EnemySettings Timed(EnemySettings s, Vector3 at, (float AdditionalDegree, float StartDirection, Vector3 Axis)? round,
        (float Min, float Max, float Start)? straight)
    {
        var q = Facing(at, round, straight);
        var arrival = round is { } r ? Arrival(r.AdditionalDegree) : 0f;
        var lead = round != null ? _attentionLead : _streetAttentionLead;
        var shoot = Math.Clamp(q + _shootLag, arrival + 0.03f, 0.97f);
        var attention = Math.Clamp(shoot - lead, arrival + 0.01f, shoot - 0.01f);
        var phases = s.Phases;
        if (phases.Length > 0)
        {
            // Every window of a phased enemy opens while it is in view: short windows around where it is faced.
            var n = phases.Length;
            phases = Enumerable.Range(0, n).Select(i =>
            {
                var open = Math.Clamp(shoot - 0.02f + 0.015f * i, arrival + 0.02f, 0.96f);
                return (Math.Max(arrival + 0.01f, open - lead), open, Math.Min(0.98f, open + 0.012f), phases[i].Delta);
            }).ToArray();
        }
        return s with { AttentionPercent = attention, ShootPercent = shoot, Phases = phases };
    }
}
