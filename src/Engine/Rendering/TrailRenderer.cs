using System.Numerics;
using Engine.Scene;
using Engine.Timing;

namespace Engine.Rendering;

/// <summary>One point of a trail: where its owner was and how long ago.</summary>
public struct TrailPoint
{
    public Vector3 Position;
    public float Age;
}

/// <summary>
/// A ribbon behind a moving object (a bullet's streak): it drops a point each time the object has moved
/// <see cref="MinVertexDistance"/>, each point lives <see cref="Time"/> seconds, and the ribbon narrows and
/// fades from the head to the tail. Kept here, drawn by a backend as a strip facing the camera.
/// </summary>
public sealed class TrailRenderer : Component
{
    private TrailPoint[] _points = new TrailPoint[32];
    private int _count;

    /// <summary>Seconds a point lives.</summary>
    public float Time { get; set; } = 0.2f;

    public float StartWidth { get; set; } = 0.08f;
    public float EndWidth { get; set; }
    public Color StartColor { get; set; } = Color.White;
    public Color EndColor { get; set; } = new(1f, 1f, 1f, 0f);
    public float MinVertexDistance { get; set; } = 0.1f;

    /// <summary>Whether new points are laid; old ones still age out when it stops.</summary>
    public bool Emitting { get; set; } = true;

    public bool UseUnscaledTime { get; set; }

    /// <summary>The points, oldest first; the head (the object itself) is not among them.</summary>
    public ReadOnlySpan<TrailPoint> Points => new(_points, 0, _count);

    public int PositionCount => _count;

    /// <summary>Forgets every point (a pooled bullet going back).</summary>
    public void Clear() => _count = 0;

    /// <summary>Ages the points by the seconds given, drops those too old and lays one at the object if it moved far enough.</summary>
    public void Step(float deltaTime)
    {
        var dropped = 0;
        for (var i = 0; i < _count; i++)
        {
            _points[i].Age += deltaTime;
            if (_points[i].Age >= Time) dropped = i + 1;
        }
        if (dropped > 0)
        {
            Array.Copy(_points, dropped, _points, 0, _count - dropped);
            _count -= dropped;
        }
        if (!Emitting) return;
        var here = Transform.Position;
        if (_count > 0 && Vector3.DistanceSquared(_points[_count - 1].Position, here) < MinVertexDistance * MinVertexDistance) return;
        if (_count == _points.Length)
        {
            // A long trail keeps its newest points rather than growing without end.
            if (_points.Length >= 256) { Array.Copy(_points, 1, _points, 0, --_count); }
            else Array.Resize(ref _points, _points.Length * 2);
        }
        _points[_count++] = new TrailPoint { Position = here, Age = 0f };
    }

    /// <summary>Width and colour at a point of the given age (0 at the head, <see cref="Time"/> at the tail).</summary>
    public (float Width, Color Color) At(float age)
    {
        var t = Time > 0f ? Math.Clamp(age / Time, 0f, 1f) : 1f;
        return (StartWidth + (EndWidth - StartWidth) * t, Color.Lerp(StartColor, EndColor, t));
    }

    protected internal override void LateUpdate() => Step(UseUnscaledTime ? Timing.Time.UnscaledDeltaTime : Timing.Time.DeltaTime);

    protected internal override void OnEnable()
    {
        // A pooled owner comes back somewhere else: no ribbon back to where it was.
        Clear();
        RenderRegistry.Trails.Add(this);
    }

    protected internal override void OnDisable() => RenderRegistry.Trails.Remove(this);
}
