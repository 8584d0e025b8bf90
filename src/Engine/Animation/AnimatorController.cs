namespace Engine.Animation;

public enum AnimatorParameterType { Float, Int, Bool, Trigger }

public sealed record AnimatorParameter(string Name, AnimatorParameterType Type, float DefaultValue = 0f)
{
    public int Hash { get; } = Animator.StringToHash(Name);
}

public enum ConditionMode { If, IfNot, Greater, Less, Equals, NotEqual }

/// <summary>One test of a transition: a trigger or bool is set (If) or not (IfNot), or a number against a threshold.</summary>
public readonly record struct AnimatorCondition(string Parameter, ConditionMode Mode, float Threshold = 0f)
{
    private readonly string _parameter = Parameter;

    public string Parameter
    {
        get => _parameter;
        init { _parameter = value; ParameterHash = Animator.StringToHash(value); }
    }

    // Kept so the animators that test the condition every frame need not hash the name each time.
    internal int ParameterHash { get; init; } = Animator.StringToHash(Parameter);
}

/// <summary>A way out of a state (or of any state): all conditions hold, and the exit time has passed when it has one.</summary>
public sealed class AnimatorTransition
{
    internal AnimatorTransition(string to)
    {
        To = to;
        ToHash = Animator.StringToHash(to);
    }

    public string To { get; }

    internal int ToHash { get; }

    public List<AnimatorCondition> Conditions { get; } = new();

    /// <summary>Normalised time of the state after which the transition may be taken; none: whenever its conditions hold.</summary>
    public float? ExitTime { get; private set; }

    /// <summary>Whether a transition from any state may re-enter the state that is playing.</summary>
    public bool CanTransitionToSelf { get; set; }

    public AnimatorTransition When(string parameter, ConditionMode mode = ConditionMode.If, float threshold = 0f)
    {
        Conditions.Add(new AnimatorCondition(parameter, mode, threshold));
        return this;
    }

    public AnimatorTransition AtExitTime(float normalizedTime = 1f)
    {
        ExitTime = normalizedTime;
        return this;
    }
}

/// <summary>Code run by a state as it is entered, updated each frame and left; one instance per animator.</summary>
public abstract class StateBehaviour
{
    public virtual void OnStateEnter(Animator animator) { }
    public virtual void OnStateUpdate(Animator animator) { }
    public virtual void OnStateExit(Animator animator) { }
}

/// <summary>A named state: a clip (or a 1-D blend of clips by a float parameter) played over a duration.</summary>
public sealed class AnimatorState
{
    private readonly List<(float Threshold, AnimationClip Clip)> _blend = new();

    internal AnimatorState(string name, AnimationClip? clip)
    {
        Name = name;
        Hash = Animator.StringToHash(name);
        Clip = clip;
    }

    public string Name { get; }
    public int Hash { get; }
    public AnimationClip? Clip { get; }

    /// <summary>Seconds of one run of the state at speed 1; the clip's length unless set.</summary>
    public float Duration { get => _duration ?? Clip?.Length ?? 0f; set => _duration = value > 0f ? value : null; }
    private float? _duration;

    public bool Loop { get; set; }

    public float Speed { get; set; } = 1f;

    public List<AnimatorTransition> Transitions { get; } = new();

    public List<Func<StateBehaviour>> Behaviours { get; } = new();

    /// <summary>The float parameter that blends the clips of <see cref="BlendClips"/>; none for a plain clip.</summary>
    public string? BlendParameter { get; private set; }

    internal int BlendParameterHash { get; private set; }

    /// <summary>Clips by threshold, ascending; they must drive the same tracks in the same order.</summary>
    public IReadOnlyList<(float Threshold, AnimationClip Clip)> BlendClips => _blend;

    public AnimatorTransition TransitionTo(string state)
    {
        var t = new AnimatorTransition(state);
        Transitions.Add(t);
        return t;
    }

    public AnimatorState BlendBy(string parameter, params (float Threshold, AnimationClip Clip)[] clips)
    {
        BlendParameter = parameter;
        BlendParameterHash = Animator.StringToHash(parameter);
        _blend.Clear();
        // A stable insertion sort by threshold: the lists are a handful long, and the sorts of the
        // collections library over tuples would each be compiled at the first scene's build.
        foreach (var clip in clips)
        {
            var i = _blend.Count;
            while (i > 0 && _blend[i - 1].Threshold.CompareTo(clip.Threshold) > 0) i--;
            _blend.Insert(i, clip);
        }
        return this;
    }

    public AnimatorState With(Func<StateBehaviour> behaviour)
    {
        Behaviours.Add(behaviour);
        return this;
    }
}

/// <summary>A state machine shared by the animators that play it: states, parameters and transitions.</summary>
public sealed class AnimatorController
{
    private readonly Dictionary<int, AnimatorState> _states = new();
    private readonly Dictionary<int, AnimatorParameter> _parameters = new();
    private readonly List<AnimatorState> _stateList = new();

    public AnimatorController(string name) => Name = name;

    public string Name { get; }

    /// <summary>The state entered first and after the animator is enabled again; the first state added unless set.</summary>
    public string? DefaultState { get; set; }

    public List<AnimatorTransition> AnyStateTransitions { get; } = new();

    public IReadOnlyList<AnimatorState> States => _stateList;

    public IEnumerable<AnimatorParameter> Parameters => _parameters.Values;

    public AnimatorState AddState(string name, AnimationClip? clip = null, bool loop = false, float speed = 1f)
    {
        var state = new AnimatorState(name, clip) { Loop = loop, Speed = speed };
        _states[state.Hash] = state;
        _stateList.Add(state);
        DefaultState ??= name;
        return state;
    }

    public AnimatorController AddParameter(string name, AnimatorParameterType type, float defaultValue = 0f)
    {
        var p = new AnimatorParameter(name, type, defaultValue);
        _parameters[p.Hash] = p;
        return this;
    }

    public AnimatorController Trigger(string name) => AddParameter(name, AnimatorParameterType.Trigger);
    public AnimatorController Bool(string name, bool value = false) => AddParameter(name, AnimatorParameterType.Bool, value ? 1f : 0f);
    public AnimatorController Float(string name, float value = 0f) => AddParameter(name, AnimatorParameterType.Float, value);
    public AnimatorController Int(string name, int value = 0) => AddParameter(name, AnimatorParameterType.Int, value);

    /// <summary>A transition taken from whatever state plays.</summary>
    public AnimatorTransition FromAnyState(string to)
    {
        var t = new AnimatorTransition(to);
        AnyStateTransitions.Add(t);
        return t;
    }

    public AnimatorState? FindState(int hash) => _states.GetValueOrDefault(hash);

    public AnimatorParameter? FindParameter(int hash) => _parameters.GetValueOrDefault(hash);
}
