using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Timing;

namespace Engine.Animation;

/// <summary>Which clock an animator runs on.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Game time, slowed and stopped by the time scale.</summary>
    Normal,
    /// <summary>Real time, running while play is paused.</summary>
    UnscaledTime,
}

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: holds the parameters, takes transitions, runs the
/// current state's clip on the nodes below it and sends the clip's events to the object's
/// <see cref="IAnimationEventReceiver"/> components. Enabled again, it starts over from the default state
/// with every parameter back at its default.
/// </summary>
public sealed class Animator : Component
{
    private static readonly Dictionary<int, string> _names = new();
    private static readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    private AnimatorController? _controller;
    private readonly Dictionary<int, int> _parameterIndex = new();
    private AnimatorParameter[] _parameterList = Array.Empty<AnimatorParameter>();
    private float[] _values = Array.Empty<float>();
    private readonly Dictionary<AnimationClip, Binding[]> _bindings = new();
    private AnimationClip? _lastClip;
    private Binding[]? _lastBindings;
    private readonly Dictionary<AnimatorState, StateBehaviour[]> _behaviours = new();
    private readonly List<IAnimationEventReceiver> _receivers = new();
    private bool _sending;
    private AnimatorState? _state;
    private float _stateTime;
    private bool _fresh = true;

    /// <summary>Raised with each animation event, after the object's receivers.</summary>
    public event Action<int>? AnimationEvent;

    public AnimatorController? Controller
    {
        get => _controller;
        set
        {
            _controller = value;
            _bindings.Clear();
            _lastClip = null;
            _lastBindings = null;
            _behaviours.Clear();
            _parameterIndex.Clear();
            _parameterList = value?.Parameters.ToArray() ?? Array.Empty<AnimatorParameter>();
            for (var i = 0; i < _parameterList.Length; i++) _parameterIndex[_parameterList[i].Hash] = i;
            _values = new float[_parameterList.Length];
            Restart();
        }
    }

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.Normal;

    /// <summary>Playback speed of every state.</summary>
    public float Speed { get; set; } = 1f;

    public string? CurrentStateName => _state?.Name;

    /// <summary>Time in the current state over its duration: 0 on entry, 1 at the end of one run, above 1 for later loops.</summary>
    public float NormalizedTime => _state == null ? 0f : _state.Duration > 0f ? _stateTime / _state.Duration : 1f;

    /// <summary>A stable id for a state or parameter name, as the game keeps them in statics.</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            var h = (int)2166136261;
            foreach (var ch in name) h = (h ^ ch) * 16777619;
            lock (_names) _names.TryAdd(h, name);
            return h;
        }
    }

    public bool IsInState(string name) => _state != null && _state.Name == name;

    public bool IsInState(int hash) => _state != null && _state.Hash == hash;

    public void SetTrigger(string name) => Set(StringToHash(name), 1f, AnimatorParameterType.Trigger);
    public void SetTrigger(int hash) => Set(hash, 1f, AnimatorParameterType.Trigger);
    public void ResetTrigger(string name) => Set(StringToHash(name), 0f, AnimatorParameterType.Trigger);
    public void ResetTrigger(int hash) => Set(hash, 0f, AnimatorParameterType.Trigger);
    public void SetBool(string name, bool value) => Set(StringToHash(name), value ? 1f : 0f, AnimatorParameterType.Bool);
    public void SetBool(int hash, bool value) => Set(hash, value ? 1f : 0f, AnimatorParameterType.Bool);
    public void SetFloat(string name, float value) => Set(StringToHash(name), value, AnimatorParameterType.Float);
    public void SetFloat(int hash, float value) => Set(hash, value, AnimatorParameterType.Float);
    public void SetInteger(string name, int value) => Set(StringToHash(name), value, AnimatorParameterType.Int);
    public void SetInteger(int hash, int value) => Set(hash, value, AnimatorParameterType.Int);

    public bool GetBool(string name) => Get(StringToHash(name)) >= 0.5f;
    public float GetFloat(string name) => Get(StringToHash(name));
    public float GetFloat(int hash) => Get(hash);
    public int GetInteger(string name) => (int)Get(StringToHash(name));
    public bool GetTrigger(string name) => Get(StringToHash(name)) >= 0.5f;

    /// <summary>Jumps to the named state at a normalised time, running its events from there on.</summary>
    public void Play(string state, float normalizedTime = 0f)
    {
        var target = FindState(StringToHash(state), "state");
        if (target == null) return;
        if (_fresh) _fresh = false;
        Enter(target, Math.Max(0f, normalizedTime) * target.Duration);
    }

    /// <summary>Steps the animator by a delta of its own clock; the host calls it each frame.</summary>
    public void Step(float delta)
    {
        if (_controller == null) return;
        var entered = false;
        if (_fresh)
        {
            _fresh = false;
            var first = _controller.DefaultState != null ? _controller.FindState(StringToHash(_controller.DefaultState)) : null;
            if (first == null) return;
            Enter(first, 0f);
            delta = 0f;
            entered = true;
        }
        if (_state == null) return;

        var before = _stateTime;
        _stateTime += delta * Speed * _state.Speed;
        FireEvents(_state, before, _stateTime);
        if (_state == null) return;
        // A state's behaviours are updated from the frame after the one that entered it.
        if (!entered) foreach (var b in BehavioursOf(_state)) b.OnStateUpdate(this);

        // The state's pose at this time is written even when it is left now, so a clip played to its end shows its last frame.
        Apply(_state, _stateTime);
        var next = PickTransition();
        if (next != null) Enter(next, 0f);
    }

    protected internal override void OnEnable() => Restart();

    protected internal override void Update() =>
        Step(UpdateMode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);

    private void Restart()
    {
        for (var i = 0; i < _values.Length; i++)
            _values[i] = _parameterList[i].Type == AnimatorParameterType.Trigger ? 0f : _parameterList[i].DefaultValue;
        _state = null;
        _stateTime = 0f;
        _fresh = true;
    }

    private void Enter(AnimatorState state, float time)
    {
        var old = _state;
        if (old != null) foreach (var b in BehavioursOf(old)) b.OnStateExit(this);
        _state = state;
        _stateTime = time;
        foreach (var b in BehavioursOf(state)) b.OnStateEnter(this);
        if (_state != state) return; // a behaviour moved on already
        // Events at the entry time go out now; later ones as time passes them.
        FireEvents(state, time - 1e-6f, time);
        Apply(state, time);
    }

    private AnimatorState? PickTransition()
    {
        var controller = _controller!;
        foreach (var t in controller.AnyStateTransitions)
        {
            // The hashes tell most states apart before the names are compared.
            if (!t.CanTransitionToSelf && _state!.Hash == t.ToHash && _state.Name == t.To) continue;
            if (TryTake(t)) return FindState(t.ToHash, "state");
        }
        foreach (var t in _state!.Transitions)
            if (TryTake(t)) return FindState(t.ToHash, "state");
        return null;
    }

    /// <summary>Takes the transition when it may go now, using up the triggers it tested.</summary>
    private bool TryTake(AnimatorTransition t)
    {
        if (t.ExitTime is { } exit && NormalizedTime < exit) return false;
        foreach (var c in t.Conditions)
        {
            if (!_parameterIndex.TryGetValue(c.ParameterHash, out var i)) { Report("parameter", c.Parameter); return false; }
            var v = _values[i];
            var ok = c.Mode switch
            {
                ConditionMode.If => v >= 0.5f,
                ConditionMode.IfNot => v < 0.5f,
                ConditionMode.Greater => v > c.Threshold,
                ConditionMode.Less => v < c.Threshold,
                ConditionMode.Equals => v == c.Threshold,
                ConditionMode.NotEqual => v != c.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        foreach (var c in t.Conditions)
        {
            var i = _parameterIndex[c.ParameterHash];
            if (_parameterList[i].Type == AnimatorParameterType.Trigger) _values[i] = 0f;
        }
        return true;
    }

    private void FireEvents(AnimatorState state, float from, float to)
    {
        var clip = state.Clip ?? (state.BlendClips.Count > 0 ? state.BlendClips[0].Clip : null);
        if (clip == null || clip.Events.Count == 0 || to <= from) return;
        var duration = state.Duration;
        if (duration <= 0f) return;
        var a = from / duration;
        var b = to / duration;
        if (!state.Loop) { if (a >= 1f) return; b = Math.Min(b, 1f); }
        // No loop before the first: an event at the clip's end must not fire as the state is entered.
        var firstLoop = Math.Max(0, (int)MathF.Floor(a));
        var lastLoop = (int)MathF.Floor(b);
        for (var loop = firstLoop; loop <= lastLoop && loop - firstLoop < 100; loop++)
        {
            // By index: a foreach over the read-only list would box an enumerator each frame of the clip.
            var events = clip.Events;
            for (var k = 0; k < events.Count; k++)
            {
                var e = events[k];
                var at = loop + (clip.Length > 0f ? e.Time / clip.Length : 0f);
                if (at > a && at <= b) Send(e.Id);
                if (_state != state) return;
            }
        }
    }

    private void Send(int id)
    {
        // A receiver that plays another state has that state's entry events sent from in here: the inner
        // send takes a list of its own, so the outer one's receivers are not cleared under it.
        var nested = _sending;
        var receivers = nested ? new List<IAnimationEventReceiver>() : _receivers;
        _sending = true;
        try
        {
            receivers.Clear();
            var components = SceneObject.Components;
            for (var i = 0; i < components.Count; i++)
                if (components[i] is IAnimationEventReceiver r && components[i].IsActiveAndEnabled) receivers.Add(r);
            foreach (var r in receivers)
            {
                try { r.OnAnimationEvent(id); }
                catch (Exception e) { Log.Exception(e, $"Animation event {id} on {PathOf(SceneObject)}"); }
            }
            try { AnimationEvent?.Invoke(id); }
            catch (Exception e) { Log.Exception(e, $"Animation event {id} on {PathOf(SceneObject)}"); }
        }
        finally { _sending = nested; }
    }

    private void Apply(AnimatorState state, float time)
    {
        var duration = state.Duration;
        var n = duration > 0f ? time / duration : 1f;
        n = state.Loop ? n - MathF.Floor(n) : Math.Clamp(n, 0f, 1f);
        if (state.BlendParameter == null || state.BlendClips.Count == 0)
        {
            if (state.Clip != null) ApplyClip(state.Clip, n * state.Clip.Length, null, 0f, 0f);
            return;
        }
        var blend = state.BlendClips;
        var value = GetQuiet(state.BlendParameterHash);
        if (value <= blend[0].Threshold || blend.Count == 1) { ApplyClip(blend[0].Clip, n * blend[0].Clip.Length, null, 0f, 0f); return; }
        if (value >= blend[^1].Threshold) { ApplyClip(blend[^1].Clip, n * blend[^1].Clip.Length, null, 0f, 0f); return; }
        var k = 1;
        while (blend[k].Threshold < value) k++;
        var (t0, c0) = blend[k - 1];
        var (t1, c1) = blend[k];
        var w = t1 > t0 ? (value - t0) / (t1 - t0) : 0f;
        ApplyClip(c0, n * c0.Length, c1, n * c1.Length, w);
    }

    /// <summary>Writes a clip's tracks, blended towards a second clip with the same tracks by a weight.</summary>
    private void ApplyClip(AnimationClip clip, float time, AnimationClip? other, float otherTime, float weight)
    {
        var bindings = BindingsOf(clip);
        var tracks = clip.Tracks;
        var otherTracks = other?.Tracks;
        for (var i = 0; i < tracks.Count; i++)
        {
            ref var b = ref bindings[i];
            if (b.Node == null || b.Node.SceneObject.IsDestroyed) continue;
            var track = tracks[i];
            var blendTrack = otherTracks != null && i < otherTracks.Count ? otherTracks[i] : null;
            if (track.IsVector)
            {
                // The node's own value fills the axes without a curve; a full track needs none (and
                // reading the Euler angles back out of the rotation is dear).
                var full = track.X != null && track.Y != null && track.Z != null &&
                           (blendTrack == null || (blendTrack.X != null && blendTrack.Y != null && blendTrack.Z != null));
                var current = full ? default : track.Property switch
                {
                    AnimatedProperty.LocalPosition => b.Node.LocalPosition,
                    AnimatedProperty.LocalEulerAngles => b.Node.LocalEulerAngles,
                    _ => b.Node.LocalScale,
                };
                var v = Sample(track, time, current);
                if (blendTrack != null) v = Vector3.Lerp(v, Sample(blendTrack, otherTime, current), weight);
                switch (track.Property)
                {
                    case AnimatedProperty.LocalPosition: b.Node.LocalPosition = v; break;
                    case AnimatedProperty.LocalEulerAngles: b.Node.LocalRotation = b.RotationOf(v); break;
                    default: b.Node.LocalScale = v; break;
                }
                continue;
            }
            var s = track.X?.Evaluate(time) ?? 0f;
            if (blendTrack?.X != null) s += (blendTrack.X.Evaluate(otherTime) - s) * weight;
            switch (track.Property)
            {
                case AnimatedProperty.Alpha: if (b.Alpha != null) b.Alpha.Alpha = s; break;
                case AnimatedProperty.FieldOfView: if (b.Camera != null) b.Camera.FieldOfView = s; break;
                case AnimatedProperty.Active: b.Node.SceneObject.SetActive(s >= 0.5f); break;
            }
        }
    }

    private static Vector3 Sample(AnimationTrack track, float time, Vector3 current) => new(
        track.X?.Evaluate(time) ?? current.X,
        track.Y?.Evaluate(time) ?? current.Y,
        track.Z?.Evaluate(time) ?? current.Z);

    private Binding[] BindingsOf(AnimationClip clip)
    {
        // Most frames apply the clip the last frame did.
        if (ReferenceEquals(clip, _lastClip)) return _lastBindings!;
        if (!_bindings.TryGetValue(clip, out var found)) found = BuildBindings(clip);
        _lastClip = clip;
        _lastBindings = found;
        return found;
    }

    private Binding[] BuildBindings(AnimationClip clip)
    {
        var list = new Binding[clip.Tracks.Count];
        // A bone's tracks (position, angles, scale) share its path: each path is looked up once.
        var nodes = list.Length > 2 ? new Dictionary<string, Transform?>(StringComparer.Ordinal) : null;
        for (var i = 0; i < list.Length; i++)
        {
            var track = clip.Tracks[i];
            Transform? node;
            if (track.Path.Length == 0) node = Transform;
            else if (nodes == null) node = Transform.Find(track.Path);
            else if (!nodes.TryGetValue(track.Path, out node)) nodes[track.Path] = node = Transform.Find(track.Path);
            if (node == null) { Report("node", track.Path); continue; }
            list[i] = new Binding
            {
                Node = node,
                Alpha = track.Property == AnimatedProperty.Alpha ? node.SceneObject.GetComponent<IAlphaTarget>() : null,
                Camera = track.Property == AnimatedProperty.FieldOfView ? node.SceneObject.GetComponent<Camera>() : null,
            };
        }
        _bindings[clip] = list;
        return list;
    }

    private StateBehaviour[] BehavioursOf(AnimatorState state)
    {
        if (state.Behaviours.Count == 0) return Array.Empty<StateBehaviour>();
        if (_behaviours.TryGetValue(state, out var list)) return list;
        list = state.Behaviours.Select(f => f()).ToArray();
        _behaviours[state] = list;
        return list;
    }

    private AnimatorState? FindState(int hash, string what)
    {
        var s = _controller?.FindState(hash);
        if (s == null) Report(what, NameOf(hash));
        return s;
    }

    private void Set(int hash, float value, AnimatorParameterType type)
    {
        if (_controller == null) return;
        if (!_parameterIndex.TryGetValue(hash, out var i) || _parameterList[i].Type != type)
        {
            Report("parameter", NameOf(hash));
            return;
        }
        _values[i] = value;
    }

    private float Get(int hash)
    {
        if (_controller == null) return 0f;
        if (_parameterIndex.TryGetValue(hash, out var i)) return _values[i];
        Report("parameter", NameOf(hash));
        return 0f;
    }

    private float GetQuiet(int hash) => _parameterIndex.TryGetValue(hash, out var i) ? _values[i] : 0f;

    private void Report(string what, string name)
    {
        var key = $"{_controller?.Name}|{what}|{name}";
        lock (_reported)
            if (!_reported.Add(key)) return;
        Log.Warning($"Animator {_controller?.Name} has no {what} \"{name}\"");
    }

    private static string NameOf(int hash)
    {
        lock (_names) return _names.TryGetValue(hash, out var n) ? n : hash.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    internal static void Reset()
    {
        lock (_reported) _reported.Clear();
    }

    private struct Binding
    {
        public Transform? Node;
        public IAlphaTarget? Alpha;
        public Camera? Camera;
        // The angles last written through the binding and their rotation: most frames of most clips write
        // a bone's same angles again, and turning angles into a rotation is the dear part of the write.
        private Vector3 _euler;
        private Quaternion _rotation;
        private bool _known;

        /// <summary>The rotation of Euler degrees, as <see cref="Transform.LocalEulerAngles"/> would build it.</summary>
        public Quaternion RotationOf(Vector3 euler)
        {
            if (_known && SameBits(euler, _euler)) return _rotation;
            _euler = euler;
            _rotation = MathUtil.Euler(euler);
            _known = true;
            return _rotation;
        }

        private static bool SameBits(Vector3 a, Vector3 b) =>
            BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) &&
            BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y) &&
            BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);
    }
}
