namespace Tenpin.Engine;

public enum AnimatorParameterType { Trigger, Bool }

public sealed class AnimatorParameter
{
    public string name = "";
    public AnimatorParameterType type;
    public bool defaultBool;
    public int nameHash => Animator.StringToHash(name);
}

/// <summary>What a transition waits for: a trigger, or a bool parameter being true or false.</summary>
public readonly record struct AnimatorCondition(string parameter, AnimatorParameterType type, bool value);

/// <summary>A way from one state to another, with a cross-fade of <see cref="duration"/> seconds.</summary>
public sealed class AnimatorTransition
{
    public AnimatorState destination;
    /// <summary>Cross-fade length in seconds (0 switches at once).</summary>
    public float duration = 0.25f;
    /// <summary>Where the destination starts, as a fraction of its length.</summary>
    public float offset;
    public bool hasExitTime;
    /// <summary>With an exit time the transition waits until the source state reaches this normalized time
    /// (for a looping source below 1: that point of every loop).</summary>
    public float exitTime = 1f;
    /// <summary>For transitions from any state: may it restart the state it leads to.</summary>
    public bool canTransitionToSelf;
    public readonly List<AnimatorCondition> conditions = new();

    public AnimatorTransition(AnimatorState destination) => this.destination = destination;

    public AnimatorTransition WhenTrigger(string trigger) { conditions.Add(new(trigger, AnimatorParameterType.Trigger, true)); return this; }
    public AnimatorTransition WhenBool(string parameter, bool value) { conditions.Add(new(parameter, AnimatorParameterType.Bool, value)); return this; }
    public AnimatorTransition WithExitTime(float normalizedTime) { hasExitTime = true; exitTime = normalizedTime; return this; }
    public AnimatorTransition WithDuration(float seconds) { duration = Math.Max(0f, seconds); return this; }
    public AnimatorTransition WithOffset(float normalized) { offset = normalized; return this; }
}

/// <summary>A named state: a clip (or none), a speed and the transitions out of it.</summary>
public sealed class AnimatorState
{
    public readonly string name;
    public AnimationClip? motion;
    public float speed = 1f;
    public readonly List<AnimatorTransition> transitions = new();
    public int nameHash { get; }

    public AnimatorState(string name, AnimationClip? motion = null)
    {
        this.name = name;
        this.motion = motion;
        nameHash = Animator.StringToHash(name);
    }

    public AnimatorTransition AddTransition(AnimatorState to)
    {
        ArgumentNullException.ThrowIfNull(to);
        var t = new AnimatorTransition(to);
        transitions.Add(t);
        return t;
    }

    /// <summary>A transition that leaves once the clip reaches <paramref name="exitTime"/>, with no condition.</summary>
    public AnimatorTransition AddExitTransition(AnimatorState to, float exitTime = 1f) => AddTransition(to).WithExitTime(exitTime);
}

/// <summary>
/// The data of a state machine: states, parameters, transitions. One controller can be shared by many
/// animators; each keeps its own state and parameter values.
/// </summary>
public sealed class AnimatorController
{
    public string name;
    public readonly List<AnimatorState> states = new();
    public readonly List<AnimatorTransition> anyStateTransitions = new();
    public readonly List<AnimatorParameter> parameters = new();
    private AnimatorState? defaultStateValue;

    public AnimatorController(string name = "controller") => this.name = name;

    /// <summary>The state entered first; unless set, the first state added.</summary>
    public AnimatorState? defaultState
    {
        get => defaultStateValue ?? (states.Count > 0 ? states[0] : null);
        set => defaultStateValue = value;
    }

    public AnimatorState AddState(string stateName, AnimationClip? motion = null, float speed = 1f)
    {
        ArgumentException.ThrowIfNullOrEmpty(stateName);
        if (FindState(stateName) is not null) throw new ArgumentException($"The controller already has a state '{stateName}'.", nameof(stateName));
        var s = new AnimatorState(stateName, motion) { speed = speed };
        states.Add(s);
        return s;
    }

    public AnimatorState? FindState(string stateName)
    {
        foreach (var s in states) if (s.name == stateName) return s;
        return null;
    }

    public AnimatorState? FindState(int nameHash)
    {
        foreach (var s in states) if (s.nameHash == nameHash) return s;
        return null;
    }

    public AnimatorParameter AddTrigger(string parameterName) => AddParameter(parameterName, AnimatorParameterType.Trigger, false);
    public AnimatorParameter AddBool(string parameterName, bool defaultValue = false) => AddParameter(parameterName, AnimatorParameterType.Bool, defaultValue);

    private AnimatorParameter AddParameter(string parameterName, AnimatorParameterType type, bool defaultValue)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameterName);
        if (parameters.Any(p => p.name == parameterName)) throw new ArgumentException($"The controller already has a parameter '{parameterName}'.", nameof(parameterName));
        var p = new AnimatorParameter { name = parameterName, type = type, defaultBool = defaultValue };
        parameters.Add(p);
        return p;
    }

    public AnimatorTransition AddAnyStateTransition(AnimatorState to)
    {
        ArgumentNullException.ThrowIfNull(to);
        var t = new AnimatorTransition(to);
        anyStateTransitions.Add(t);
        return t;
    }

    /// <summary>Every clip the states use, each once.</summary>
    public IEnumerable<AnimationClip> Clips => states.Where(s => s.motion is not null).Select(s => s.motion!).Distinct();
}
