/*
 * Supplies the animation tests with clips, tracks and a small engine to play them in. Rig loads a
 * one-object scene, lets the caller configure the animator while the scene is being built, and
 * returns the engine; Steps then drives it frame by frame. Animation events land in EventLog,
 * whose entries carry the frame number, so tests can assert exactly when something fired.
 */
using System.Numerics;
using Overtime.Platform.Animation;
using Overtime.Platform.Core;
using Overtime.Platform.Scenes;

namespace Overtime.Tests.Animation;

/// <summary>Receives animation events and notes them with the frame they came in.</summary>
internal sealed class EventLog : Component
{
    public List<string> Calls { get; } = [];

    public void Step() => Calls.Add("Step@" + Time.FrameCount);

    public void Bang() => Calls.Add("Bang@" + Time.FrameCount);

    public void Say(string text) => Calls.Add("Say:" + text);

    /// <summary>
    /// Changes state from inside an event, which lets a test see what happens to the rest of the
    /// old clip.
    /// </summary>
    public void SwitchToIdle() => GetComponent<Animator>()!.Play("Idle");

    /// <summary>
    /// Private on purpose of the lookup test: an event naming it must leave Calls empty.
    /// </summary>
    private void Hidden() => Calls.Add("Hidden");

    /// <summary>
    /// Matches a whole entry or a name followed by "@". Count("Step") takes in "Step@1" and
    /// "Step@12", while Count("Step@1") leaves "Step@12" out.
    /// </summary>
    public int Count(string call)
    {
        int n = 0;
        foreach (var c in Calls)
        {
            if (c == call || c.StartsWith(call + "@", StringComparison.Ordinal))
            {
                n++;
            }
        }
        return n;
    }
}

internal static class AnimFixture
{
    /// <summary>A frame time that adds up exactly in binary, so event times fall on known frames.</summary>
    public const float Frame = 0.125f;

    /// <summary>
    /// Events keep the order given, unsorted, so tests can pass them out of time order.
    /// </summary>
    public static AnimationClip Clip(float length, bool loop, params (float Time, string Operation)[] events)
    {
        var clip = new AnimationClip { Length = length, Loop = loop };
        foreach (var (time, operation) in events)
        {
            clip.Events.Add(new AnimationEvent { Time = time, Operation = operation });
        }
        return clip;
    }

    public static AnimationTrack Track(TrackProperty property, string path, params (float Time, Vector3 Value)[] keys)
    {
        var track = new AnimationTrack { Property = property, Path = path };
        foreach (var (time, value) in keys)
        {
            track.Keys.Add(new Keyframe { Time = time, Value = value });
        }
        return track;
    }

    public static AnimationTrack Activation(string path, params (float Time, bool Active)[] keys)
    {
        var track = new AnimationTrack { Property = TrackProperty.Active, Path = path };
        foreach (var (time, active) in keys)
        {
            track.Keys.Add(new Keyframe { Time = time, Active = active });
        }
        return track;
    }

    /// <summary>An engine whose scene holds one animated object ("Rig") with an event log and a child "Rig/Part".</summary>
    public static (Engine Engine, Animator Animator, EventLog Log) Rig(Action<Animator> setUp)
    {
        // Both are assigned inside the scene callback, which has run by the time LoadNow returns;
        // before that they are null.
        Animator animator = null!;
        EventLog log = null!;
        var source = new DelegateSceneSource().Add("T", scene =>
        {
            var rig = scene.CreateObject("Rig");
            scene.CreateObject("Part", rig);
            log = rig.AddComponent<EventLog>();
            animator = rig.AddComponent<Animator>();
            setUp(animator);
        });
        var engine = new Engine(new SceneCatalogue(["T"]), source) { ThrowOnFault = true };
        // Allows single steps of up to 1 s, which the long-frame tests rely on, to count in full.
        engine.Time.MaxDeltaTime = 1f;
        engine.Scenes.LoadNow("T");
        return (engine, animator, log);
    }

    public static void Steps(Engine engine, int frames, float dt = Frame)
    {
        for (int i = 0; i < frames; i++)
        {
            engine.Step(dt);
        }
    }
}
