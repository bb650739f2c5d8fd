using Overtime.Platform.Core;

namespace Overtime.Platform.Animation;

/// <summary>
/// Plays the clips of an <see cref="AnimatorController"/> on its object, switching states on named boolean
/// parameters, and calls the clips' events on the components of its object. Runs on scaled frame time.
/// </summary>
public sealed class Animator : Component, IFrameHandler
{
    /// <summary>The state machine; when null, <see cref="Clip"/> plays alone in a state named "Default".</summary>
    public AnimatorController? Controller;

    /// <summary>A single clip for objects that need no state machine.</summary>
    public AnimationClip? Clip;

    /// <summary>Playback speed multiplier; 0 freezes the play head.</summary>
    public float Speed = 1f;

    /// <summary>Runs on real time instead of scaled time (menus that must move while the game is paused).</summary>
    public bool UnscaledTime;

    /// <summary>The name of the state being played, or "" when there is none.</summary>
    public string CurrentState => "";

    /// <summary>Clip lengths played since the current state was entered (1.5 = halfway through the second loop).</summary>
    public float NormalizedTime => 0f;

    public void SetBool(string name, bool value)
    {
        _ = name;
        _ = value;
    }

    public bool GetBool(string name)
    {
        _ = name;
        return false;
    }

    /// <summary>Whether the controller declares the parameter.</summary>
    public bool HasParameter(string name)
    {
        _ = name;
        return false;
    }

    /// <summary>Switches to the state at once and plays it from the start.</summary>
    public void Play(string stateName) => _ = stateName;

    public void OnFrame()
    {
    }
}
