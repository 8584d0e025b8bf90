using System.Numerics;
using Engine.Physics;
using Engine.Rendering;
using Engine.Scene;

namespace Game.ChunkElements;

/// <summary>
/// The loose pieces of a broken pane or wall, looked after until they are gone. A piece is never faster
/// than the eye can follow; one that lies still is laid to rest even when it keeps rocking on an edge;
/// one that no camera sees once it fell below its floor or strayed far from where it broke loose is
/// switched off, and so is any that fell out of the world. So debris costs nothing the player would miss.
/// </summary>
public sealed class LooseDebris
{
    /// <summary>Below this height a piece has left the world, seen or not.</summary>
    public const float FloorOfTheWorld = -30f;

    /// <summary>A piece this far below where it broke loose has left its floor (a storey's height).</summary>
    public const float DropLimit = 3f;

    /// <summary>A piece this far from where it broke loose has left the scene of the break.</summary>
    public const float StrayLimit = 30f;

    /// <summary>
    /// The fastest a piece flies: a blast's whole force on a light shard would throw it a kilometre away
    /// at over 100 m/s, gone from sight in a few frames.
    /// </summary>
    public const float MaxSpeed = 30f;

    /// <summary>Seconds a piece has to lie still before it is laid to rest.</summary>
    public const float RestSeconds = 0.3f;

    // Frames between two looks at a piece at rest.
    private const int RestingLookEvery = 8;

    // How far around its centre a piece may reach: a shard or a brick is less than 2 m across.
    private static readonly Vector3 _reach = new(1f);

    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Vector3> _starts = new();
    private readonly List<float> _still = new();
    private readonly List<Frustum> _views = new();
    private int _frame;

    /// <summary>Pieces still looked after.</summary>
    public int Count => _bodies.Count;

    /// <summary>Looks after a piece from where it is now, the place it broke loose from.</summary>
    public void Add(Rigidbody? body)
    {
        if (body == null || _bodies.Contains(body)) return;
        _bodies.Add(body);
        _starts.Add(body.Transform.Position);
        _still.Add(0f);
    }

    /// <summary>One frame of the given game time.</summary>
    public void Step(float dt)
    {
        if (_bodies.Count == 0) return;
        _frame++;
        var viewsGathered = false;
        var anyCamera = false;
        for (var i = _bodies.Count - 1; i >= 0; i--)
        {
            var body = _bodies[i];
            var obj = body.SceneObject;
            if (body.IsDestroyed || !obj.ActiveSelf)
            {
                Forget(i);
                continue;
            }
            // A piece at rest stays where it is: a look now and then finds it once the camera has moved on.
            var asleep = body.IsSleeping();
            if (asleep && (_frame + i) % RestingLookEvery != 0) continue;
            var at = body.Transform.Position;
            var start = _starts[i];
            var gone = start.Y - at.Y > DropLimit || Vector3.DistanceSquared(at, start) > StrayLimit * StrayLimit;
            if (gone && !viewsGathered)
            {
                anyCamera = GatherViews();
                viewsGathered = true;
            }
            if (at.Y < FloorOfTheWorld || (gone && anyCamera && !Seen(at)))
            {
                obj.SetActive(false);
                Forget(i);
                continue;
            }
            if (asleep) continue;
            var speed2 = body.Velocity.LengthSquared();
            LimitSpeed(body);
            if (speed2 >= Rigidbody.SleepSpeed * Rigidbody.SleepSpeed)
            {
                _still[i] = 0f;
                continue;
            }
            _still[i] += dt;
            if (_still[i] < RestSeconds) continue;
            _still[i] = 0f;
            body.Sleep();
        }
    }

    /// <summary>Slows a piece that is faster than <see cref="MaxSpeed"/> down to it, keeping its direction.</summary>
    public static void LimitSpeed(Rigidbody body)
    {
        var velocity = body.Velocity;
        var speed2 = velocity.LengthSquared();
        if (speed2 > MaxSpeed * MaxSpeed) body.Velocity = velocity * (MaxSpeed / MathF.Sqrt(speed2));
    }

    // The views of the cameras that draw to the screen; false when there is none to hide anything from.
    private bool GatherViews()
    {
        _views.Clear();
        var cameras = Engine.Rendering.Camera.AllCameras;
        for (var i = 0; i < cameras.Count; i++)
            if (cameras[i].TargetTexture == null) _views.Add(Frustum.Of(cameras[i], cameras[i].TargetAspect));
        return _views.Count > 0;
    }

    private bool Seen(Vector3 at)
    {
        var box = new Bounds(at, _reach);
        for (var i = 0; i < _views.Count; i++)
            if (_views[i].Intersects(box)) return true;
        return false;
    }

    private void Forget(int i)
    {
        var last = _bodies.Count - 1;
        _bodies[i] = _bodies[last];
        _starts[i] = _starts[last];
        _still[i] = _still[last];
        _bodies.RemoveAt(last);
        _starts.RemoveAt(last);
        _still.RemoveAt(last);
    }
}
