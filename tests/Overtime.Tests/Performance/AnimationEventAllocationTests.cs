using Overtime.Platform.Animation;
using Overtime.Platform.Core;
using Overtime.Platform.Scenes;

namespace Overtime.Tests.Performance;

/// <summary>
/// A cutscene fires its events over many seconds; looking up each event's targets when it first fires would put
/// garbage in those frames, so the animator looks them up when it starts.
/// </summary>
public class AnimationEventAllocationTests
{
    private const float Frame = 0.125f;

    [Fact]
    public void EventsFiredForTheFirstTimeAllocateNothing()
    {
        Counter counter = null!;
        var engine = Rig(a =>
        {
            a.Clip = Clip(4f, loop: false, (0.5f, "Hit"), (1f, "Miss"), (2f, "Hit"), (3.5f, "Miss"));
            counter = a.Owner.AddComponent<Counter>();
        });
        engine.Step(Frame);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 32; i++)
        {
            engine.Step(Frame);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal((2, 2), (counter.Hits, counter.Misses));
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void AnEventWithNoTargetAtStartFindsAComponentAddedLater()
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

    [Fact]
    public void AnEventNoComponentTakesIsWarnedAboutOnceWhenItFires()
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

    private static Engine Rig(Action<Animator> setUp)
    {
        var source = new DelegateSceneSource().Add("T", scene => setUp(scene.CreateObject("Rig").AddComponent<Animator>()));
        var engine = new Engine(new SceneCatalogue(["T"]), source) { ThrowOnFault = true };
        engine.Time.MaxDeltaTime = 1f;
        engine.Scenes.LoadNow("T");
        return engine;
    }

    private static AnimationClip Clip(float length, bool loop, params (float Time, string Operation)[] events)
    {
        var clip = new AnimationClip { Length = length, Loop = loop };
        foreach (var (time, operation) in events)
        {
            clip.Events.Add(new AnimationEvent { Time = time, Operation = operation });
        }
        return clip;
    }

    private sealed class Counter : Component
    {
        public int Hits;
        public int Misses;

        public void Hit() => Hits++;

        public void Miss() => Misses++;
    }
}
