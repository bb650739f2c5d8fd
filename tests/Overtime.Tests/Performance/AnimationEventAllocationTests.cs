/*
 * Checks that animation events reach the components on the animator's object by method name, and
 * that firing them, even for the first time, allocates no memory. Rig loads a scene with one
 * animator, Clip builds the timeline, and Counter receives the events. The allocation tests let
 * the scene settle first, then compare this thread's allocated bytes before and after a run of
 * frames. Assertions wait until the second reading, since they may allocate themselves.
 */
using Overtime.Platform.Animation;
using Overtime.Platform.Core;
using Overtime.Platform.Scenes;

namespace Overtime.Tests.Performance;

/// <summary>
/// A cutscene fires its events over many seconds; looking up each event's targets when it first fires would put
/// garbage in those frames, so the animator looks them up when it starts, or at load when its object is off.
/// </summary>
[Collection(RunsAlone.Name)]
public class AnimationEventAllocationTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so event times such as 0.5 s fall on frame
    /// boundaries.
    /// </summary>
    private const float Frame = 0.125f;

    [Fact]
    public void Events_fired_for_the_first_time_allocate_nothing()
    {
        Counter counter = null!;
        var engine = Rig(a =>
        {
            a.Clip = Clip(4f, loop: false, (0.5f, "Hit"), (1f, "Miss"), (2f, "Hit"), (3.5f, "Miss"));
            counter = a.Owner.AddComponent<Counter>();
        });
        // The animator starts in this frame, which keeps its one-off binding work out of the
        // measured ones.
        engine.Step(Frame);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // 32 frames of 0.125 s cover the 4 s clip, and so its four events; as it does not loop,
        // each fires once.
        for (int i = 0; i < 32; i++)
        {
            engine.Step(Frame);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal((2, 2), (counter.Hits, counter.Misses));
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// The first step starts the animator while its object has no component with a Hit method. The
    /// counter added afterwards must still be found when the event fires at 1 s, and without a
    /// warning.
    /// </summary>
    [Fact]
    public void An_event_with_no_target_at_start_finds_a_component_added_later()
    {
        Animator animator = null!;
        var engine = Rig(a =>
        {
            a.Clip = Clip(2f, loop: false, (1f, "Hit"));
            animator = a;
        });
        engine.Step(Frame);

        var late = animator.Owner.AddComponent<Counter>();
        for (int i = 0; i < 16; i++)
        {
            engine.Step(Frame);
        }

        Assert.Equal(1, late.Hits);
        Assert.DoesNotContain(engine.Log.Lines(), l => l.StartsWith("warning:", StringComparison.Ordinal));
    }

    /// <summary>
    /// The looping 2 s clip runs for about 5 s, so the event comes up at 1 s and again at 3 s, yet
    /// the log may hold a single warning. The check before the loop shows that the failed lookup
    /// stays silent until the event fires.
    /// </summary>
    [Fact]
    public void An_event_no_component_takes_is_warned_about_once_when_it_fires()
    {
        var engine = Rig(a => a.Clip = Clip(2f, loop: true, (1f, "Nobody")));
        engine.Step(Frame);
        Assert.DoesNotContain(engine.Log.Lines(), l => l.Contains("'Nobody'", StringComparison.Ordinal));

        for (int i = 0; i < 40; i++)
        {
            engine.Step(Frame);
        }

        Assert.Single(engine.Log.Lines(), l => l.StartsWith("warning:", StringComparison.Ordinal) && l.Contains("'Nobody'", StringComparison.Ordinal));
    }

    /// <summary>
    /// The object is inactive through the load and the settling frames, so a lookup left until it
    /// is switched on would show up in the count.
    /// </summary>
    [Fact]
    public void An_animator_switched_on_mid_scene_was_bound_at_load_and_allocates_nothing()
    {
        // A cutscene's flash: off at load, switched on later, its animator lights a child and fires an event.
        SceneObject flash = null!;
        SceneObject warm = null!;
        Counter counter = null!;
        var source = new DelegateSceneSource().Add("T", scene =>
        {
            flash = scene.CreateObject("Flash");
            flash.SetActive(false);
            var white = scene.CreateObject("White");
            white.SetParent(flash);
            white.SetActive(false);
            var animator = flash.AddComponent<Animator>();
            var clip = Clip(1f, loop: false, (0.5f, "Hit"));
            clip.Tracks.Add(new AnimationTrack
            {
                Path = "White",
                Property = TrackProperty.Active,
                Keys = [new Keyframe { Time = 0f, Active = true }, new Keyframe { Time = 0.75f, Active = false }],
            });
            animator.Clip = clip;
            counter = flash.AddComponent<Counter>();
            // Another like it, switched on and off first, so the scene's own lists have grown to hold them.
            warm = scene.CreateObject("Warm");
            warm.SetActive(false);
            warm.AddComponent<Animator>().Clip = Clip(1f, loop: false);
            warm.AddComponent<Counter>();
        });
        var engine = new Engine(new SceneCatalogue(["T"]), source) { ThrowOnFault = true };
        engine.Time.MaxDeltaTime = 1f;
        engine.Scenes.LoadNow("T");
        for (int i = 0; i < 8; i++)
        {
            engine.Step(Frame);
        }

        // One frame on and one off does the list growth here, outside the measurement.
        warm.SetActive(true);
        engine.Step(Frame);
        warm.SetActive(false);
        engine.Step(Frame);

        // Fetched before the first reading so that reaching the child adds nothing to the count.
        var white = flash.Children[0];
        long before = GC.GetAllocatedBytesForCurrentThread();
        flash.SetActive(true);
        engine.Step(Frame);
        // Has to be read now: the track switches the child on at 0 s and off again at 0.75 s,
        // before the loop below ends.
        bool lit = white.ActiveSelf;
        for (int i = 0; i < 8; i++)
        {
            engine.Step(Frame);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(lit);
        Assert.False(white.ActiveSelf);
        Assert.Equal(1, counter.Hits);
        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// Runs setUp while the scene loads, so the clip is in place before the first frame. The time
    /// cap of 1 s leaves room for the 0.125 s steps.
    /// </summary>
    private static Engine Rig(Action<Animator> setUp)
    {
        var source = new DelegateSceneSource().Add("T", scene => setUp(scene.CreateObject("Rig").AddComponent<Animator>()));
        var engine = new Engine(new SceneCatalogue(["T"]), source) { ThrowOnFault = true };
        engine.Time.MaxDeltaTime = 1f;
        engine.Scenes.LoadNow("T");
        return engine;
    }

    /// <summary>
    /// Adds events in the order given; each operation is the name of the method to call on a
    /// component.
    /// </summary>
    private static AnimationClip Clip(float length, bool loop, params (float Time, string Operation)[] events)
    {
        var clip = new AnimationClip { Length = length, Loop = loop };
        foreach (var (time, operation) in events)
        {
            clip.Events.Add(new AnimationEvent { Time = time, Operation = operation });
        }
        return clip;
    }

    /// <summary>
    /// Hit and Miss must keep these names, as the clips refer to them by string. They only raise a
    /// number, so the receiver adds no allocation of its own.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Hits;
        public int Misses;

        public void Hit() => Hits++;

        public void Miss() => Misses++;
    }
}
