namespace Overtime.Platform.Animation;

/// <summary>A named boolean parameter and its value when the animator starts.</summary>
public sealed class AnimatorParameter
{
    public string Name { get; set; } = "";

    public bool Default { get; set; }
}

/// <summary>A state plays one clip (or none, holding the pose) at a speed.</summary>
public sealed class AnimatorState
{
    public string Name { get; set; } = "";

    public AnimationClip? Clip { get; set; }

    /// <summary>Multiplies the animator's speed while in this state.</summary>
    public float Speed { get; set; } = 1f;
}

/// <summary>Holds when the parameter has the value.</summary>
public sealed class AnimatorCondition
{
    public string Parameter { get; set; } = "";

    public bool Value { get; set; } = true;
}

/// <summary>
/// Moves from one state to another when all conditions hold and, with an exit time, once the source state
/// has played that many clip lengths since it was entered.
/// </summary>
public sealed class AnimatorTransition
{
    /// <summary>The source state; empty or "*" for any state.</summary>
    public string From { get; set; } = "";

    public string To { get; set; } = "";

    public List<AnimatorCondition> Conditions { get; set; } = [];

    public bool HasExitTime { get; set; }

    /// <summary>In clip lengths since the source state was entered (1 = the end of the first play).</summary>
    public float ExitTime { get; set; } = 1f;
}

/// <summary>The state machine an <see cref="Animator"/> runs: parameters, states and transitions.</summary>
public sealed class AnimatorController
{
    public string Name { get; set; } = "";

    public List<AnimatorParameter> Parameters { get; set; } = [];

    public List<AnimatorState> States { get; set; } = [];

    /// <summary>Checked in list order; the first that holds wins.</summary>
    public List<AnimatorTransition> Transitions { get; set; } = [];

    /// <summary>The state entered when the animator starts or is enabled again; the first state when empty.</summary>
    public string DefaultState { get; set; } = "";
}
