/*
 * Pins down when the engine calls a component and in what order, from creation to destruction, and
 * what happens when a handler throws. Most of it is read from a Recorder: the scene is built and
 * loaded, the engine is stepped, and the list of events is compared entry by entry. Changing when
 * a callback runs, even within the same frame, therefore shows up here.
 */
using Overtime.Platform.Core;

namespace Overtime.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void Component_is_created_at_load_started_once_and_updated_every_frame()
    {
        Recorder r = null!;
        var engine = CoreFixture.Single(s => r = s.CreateObject("A").AddComponent<Recorder>());
        // No step has run yet: create and enable belong to the load, while start waits for the
        // first frame.
        Assert.Equal(["create", "enable"], r.Events);

        engine.Step(CoreFixture.Frame);
        engine.Step(CoreFixture.Frame);

        Assert.Equal(["create", "enable", "start", "frame", "late", "frame", "late"], r.Events);
    }

    [Fact]
    public void Inactive_object_gets_nothing_until_activated_then_starts_next_frame()
    {
        Recorder r = null!;
        SceneObject obj = null!;
        var engine = CoreFixture.Single(s =>
        {
            obj = s.CreateObject("A");
            // Switched off before the component is added, so even its create event is held back
            // until activation.
            obj.SetActive(false);
            r = obj.AddComponent<Recorder>();
        });
        engine.Step(CoreFixture.Frame);
        Assert.Empty(r.Events);

        obj.SetActive(true);
        // Activation runs create and enable on the spot, but start still comes with the next step,
        // just before that step's frame event.
        Assert.Equal(["create", "enable"], r.Events);
        engine.Step(CoreFixture.Frame);
        Assert.Equal(["create", "enable", "start", "frame", "late"], r.Events);

        obj.SetActive(false);
        engine.Step(CoreFixture.Frame);
        Assert.Equal("disable", r.Events[^1]);
    }

    [Fact]
    public void Child_follows_parent_activation()
    {
        SceneObject parent = null!, child = null!;
        Recorder r = null!;
        var engine = CoreFixture.Single(s =>
        {
            parent = s.CreateObject("P");
            child = s.CreateObject("C", parent);
            r = child.AddComponent<Recorder>();
        });
        // The child is never switched off itself; it goes silent only because its parent is off,
        // and no frame event may reach it before the parent returns.
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        engine.Step(CoreFixture.Frame);
        Assert.DoesNotContain("frame", r.Events);
        parent.SetActive(true);
        engine.Step(CoreFixture.Frame);
        Assert.Contains("frame", r.Events);
    }

    [Fact]
    public void Frame_runs_in_the_written_order()
    {
        var shared = new List<string>();
        Recorder a = null!;
        var engine = CoreFixture.Single(s =>
        {
            a = s.CreateObject("A").AddComponent<Recorder>();
            a.Shared = shared;
            a.Label = "a";
        });
        engine.Step(CoreFixture.Frame);
        // Drops the start event and the first frame's entries, so that only the second frame is
        // compared.
        shared.Clear();
        a.CallLater("Ping", 0f);
        a.StartRoutine(Routine(shared));
        // StartRoutine runs the routine up to its first yield at once, which has already logged
        // routine-first; clearing again leaves only what the coming frame does.
        shared.Clear();
        engine.Step(CoreFixture.Frame);
        // This is the order within a frame: frame handlers, due delayed calls, routines, then late
        // handlers. The ping carries 2 because this is the second step, and a delay of zero still
        // waits for the frame's turn for delayed calls.
        Assert.Equal(["a:frame", "a:ping@2", "routine", "a:late"], shared);
    }

    private static System.Collections.IEnumerator Routine(List<string> log)
    {
        log.Add("routine-first");
        yield return null;
        log.Add("routine");
    }

    [Fact]
    public void Destruction_happens_at_the_end_of_the_frame()
    {
        SceneObject obj = null!;
        Recorder r = null!;
        var engine = CoreFixture.Single(s =>
        {
            obj = s.CreateObject("A");
            r = obj.AddComponent<Recorder>();
        });
        engine.Step(CoreFixture.Frame);
        // Destroy only marks the object: it is still present and can be found until the next step
        // ends, so code running in the meantime may go on using it.
        obj.Destroy();
        Assert.True(obj.IsPresent());
        Assert.Same(obj, engine.Scene.Find("A"));
        engine.Step(CoreFixture.Frame);
        Assert.False(obj.IsPresent());
        Assert.False(r.IsPresent());
        Assert.Null(engine.Scene.Find("A"));
        Assert.Equal("destroy", r.Events[^1]);
    }

    [Fact]
    public void Finds_by_path_tag_and_kind()
    {
        var engine = CoreFixture.Single(s =>
        {
            var player = s.CreateObject("Player");
            player.Tag = "Player";
            var holder = s.CreateObject("Holder", player);
            s.CreateObject("Camera", holder).AddComponent<Recorder>();
        });
        var scene = engine.Scene;
        // A name with slashes is followed down from parent to child; if one part does not match,
        // as in Player/Nope, the result is null.
        Assert.Equal("Player/Holder/Camera", scene.Find("Player/Holder/Camera")!.Path);
        Assert.Null(scene.Find("Player/Nope"));
        Assert.Equal("Player", scene.FindWithTag("Player")!.Name);
        Assert.Equal("Camera", scene.FindFirst<Recorder>()!.Owner.Name);
    }

    [Fact]
    public void Handler_fault_is_logged_once_with_component_path_and_handler_and_the_game_goes_on()
    {
        Thrower t = null!;
        Recorder r = null!;
        var engine = CoreFixture.Single(s =>
        {
            t = s.CreateObject("Bad").AddComponent<Thrower>();
            r = s.CreateObject("Good").AddComponent<Recorder>();
        });
        // The fixture turns throwing on, which would end the test at the first step; off, faults
        // are logged and the loop goes on.
        engine.ThrowOnFault = false;
        for (int i = 0; i < 3; i++)
        {
            engine.Step(CoreFixture.Frame);
        }
        // Three steps leave a single entry, so a handler that faults each frame does not flood the
        // list or the log.
        var fault = Assert.Single(engine.Faults);
        Assert.Contains("Thrower on 'Bad'", fault);
        Assert.Contains("frame", fault);
        Assert.Single(engine.Log.Lines(), l => l.StartsWith("error: Thrower", StringComparison.Ordinal));
        Assert.Equal(3, r.Events.Count(e => e == "frame"));
    }

    [Fact]
    public void In_test_mode_a_fault_fails_the_step()
    {
        var engine = CoreFixture.Single(s => s.CreateObject("Bad").AddComponent<Thrower>());
        // The handler throws InvalidOperationException, but Step surfaces it as
        // ComponentFaultException, and Assert.Throws accepts that exact type only.
        Assert.Throws<ComponentFaultException>(() => engine.Step(CoreFixture.Frame));
    }

    private sealed class Thrower : Component, IFrameHandler
    {
        public void OnFrame() => throw new InvalidOperationException("boom");
    }
}
