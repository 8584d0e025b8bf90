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
    /// <summary>
    /// How far ahead of its shot an enemy notices the rig, how long after the rig faces it the enemy fires, and
    /// how long after the rig arrives at the chunk it fires at the soonest.
    /// </summary>
    public readonly record struct Pace(float AttentionLead, float ShootLag, float AfterArrival = 0.03f);

    // A cottage's enemies stand in the open and are seen long before they are faced.
    public static readonly Pace Cottage = new(0.1f, 0.01f);

    // A tower floor's enemies show through their bay only from near in front, and the rig sweeps past them
    // quickly: they fire a little after they are faced, while the bay still shows them, and one the rig arrives
    // in front of gets a moment to be shot first.
    public static readonly Pace Tower = new(0.15f, 0.08f, 0.1f);

    // A street building is crossed slowly, its enemies seen from its edge.
    public static readonly Pace Street = new(0.2f, 0.01f);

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

    // The further out from the turning axis an enemy stands, the sooner the rig sweeps it out of view.
    private const float _fullLagRadius = 5f;

    private static float Lag(Vector3 at, (float AdditionalDegree, float StartDirection, Vector3 Axis)? round, Pace pace)
    {
        if (round is not { } r) return pace.ShootLag;
        var toward = at - r.Axis;
        toward.Y = 0f;
        return pace.ShootLag * MathF.Sqrt(Math.Min(1f, _fullLagRadius / Math.Max(toward.Length(), 1e-3f)));
    }

    public static EnemySettings Timed(EnemySettings s, Vector3 at, (float AdditionalDegree, float StartDirection, Vector3 Axis)? round,
        (float Min, float Max, float Start)? straight, Pace pace)
    {
        var q = Facing(at, round, straight);
        var arrival = round is { } r ? Arrival(r.AdditionalDegree) : 0f;
        var lead = pace.AttentionLead;
        var shoot = Math.Clamp(Math.Max(q + Lag(at, round, pace), arrival + pace.AfterArrival), arrival + 0.03f, 0.97f);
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
