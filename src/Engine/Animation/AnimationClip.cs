using System.Numerics;

namespace Engine.Animation;

/// <summary>The node property a clip track drives.</summary>
public enum AnimatedProperty
{
    LocalPosition,
    LocalEulerAngles,
    LocalScale,
    /// <summary>Opacity of a component on the node that carries <see cref="IAlphaTarget"/>.</summary>
    Alpha,
    /// <summary>The node is active while the value is at least 0.5.</summary>
    Active,
    /// <summary>Field of view of the camera on the node, in degrees.</summary>
    FieldOfView,
}

/// <summary>A component whose opacity animation clips can drive.</summary>
public interface IAlphaTarget
{
    float Alpha { get; set; }
}

/// <summary>A component that hears the animation events of the animator on its object.</summary>
public interface IAnimationEventReceiver
{
    void OnAnimationEvent(int id);
}

/// <summary>
/// One property of one node over time. Vector properties take a curve per axis; an axis without a curve
/// keeps whatever value the node has. Scalar properties use <see cref="X"/> alone.
/// </summary>
public sealed class AnimationTrack
{
    public AnimationTrack(string path, AnimatedProperty property, AnimationCurve? x, AnimationCurve? y = null, AnimationCurve? z = null)
    {
        Path = path;
        Property = property;
        X = x;
        Y = y;
        Z = z;
    }

    /// <summary>Path of names from the animator's object to the node; empty for the object itself.</summary>
    public string Path { get; }

    public AnimatedProperty Property { get; }
    public AnimationCurve? X { get; }
    public AnimationCurve? Y { get; }
    public AnimationCurve? Z { get; }

    public bool IsVector => Property is AnimatedProperty.LocalPosition or AnimatedProperty.LocalEulerAngles or AnimatedProperty.LocalScale;
}

/// <summary>An int sent to the animator's listeners when its clip passes the time.</summary>
public readonly record struct AnimationEventKey(float Time, int Id);

/// <summary>A procedural clip: tracks on node properties and events, over a length in seconds.</summary>
public sealed class AnimationClip
{
    private readonly List<AnimationTrack> _tracks = new();
    private readonly List<AnimationEventKey> _events = new();

    public AnimationClip(string name, float length)
    {
        Name = name;
        Length = length > 0f && float.IsFinite(length) ? length : 0f;
    }

    public string Name { get; }

    public float Length { get; }

    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEventKey> Events => _events;

    public AnimationClip Track(AnimationTrack track)
    {
        _tracks.Add(track);
        return this;
    }

    /// <summary>A vector track through the given keys, straight lines between them.</summary>
    public AnimationClip Vector(string path, AnimatedProperty property, params (float Time, Vector3 Value)[] keys) =>
        Track(new AnimationTrack(path, property,
            Curves.Linear(Curves.Component(keys, 0)), Curves.Linear(Curves.Component(keys, 1)), Curves.Linear(Curves.Component(keys, 2))));

    /// <summary>A scalar track through the given keys, straight lines between them.</summary>
    public AnimationClip Scalar(string path, AnimatedProperty property, params (float Time, float Value)[] keys) =>
        Track(new AnimationTrack(path, property, Curves.Linear(keys)));

    public AnimationClip Event(float time, int id)
    {
        var key = new AnimationEventKey(Math.Clamp(time, 0f, Length), id);
        var i = _events.Count;
        while (i > 0 && _events[i - 1].Time > key.Time) i--;
        _events.Insert(i, key);
        return this;
    }
}

/// <summary>Curves for authored clips.</summary>
public static class Curves
{
    /// <summary>Straight segments between the keys.</summary>
    public static AnimationCurve Linear(params (float Time, float Value)[] keys)
    {
        var frames = new Keyframe[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            var inSlope = i > 0 ? Slope(keys[i - 1], keys[i]) : 0f;
            var outSlope = i < keys.Length - 1 ? Slope(keys[i], keys[i + 1]) : 0f;
            frames[i] = new Keyframe(keys[i].Time, keys[i].Value, inSlope, outSlope);
        }
        return new AnimationCurve(frames);
    }

    /// <summary>Flat tangents at every key: the value eases in and out of each one.</summary>
    public static AnimationCurve Smooth(params (float Time, float Value)[] keys)
    {
        var frames = new Keyframe[keys.Length];
        for (var i = 0; i < keys.Length; i++) frames[i] = new Keyframe(keys[i].Time, keys[i].Value);
        return new AnimationCurve(frames);
    }

    /// <summary>One axis (0 for X, 1 for Y, 2 for Z) of vector keys, as scalar keys at the same times.</summary>
    public static (float Time, float Value)[] Component(ReadOnlySpan<(float Time, Vector3 Value)> keys, int axis)
    {
        // A plain loop: a query over these tuples would be compiled on the spot when the first clips are built.
        var values = new (float Time, float Value)[keys.Length];
        for (var i = 0; i < keys.Length; i++)
        {
            var v = keys[i].Value;
            values[i] = (keys[i].Time, axis == 0 ? v.X : axis == 1 ? v.Y : v.Z);
        }
        return values;
    }

    private static float Slope((float Time, float Value) a, (float Time, float Value) b) =>
        b.Time > a.Time ? (b.Value - a.Value) / (b.Time - a.Time) : 0f;
}
