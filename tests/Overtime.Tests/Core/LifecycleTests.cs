using Overtime.Platform.Core;

namespace Overtime.Tests.Core;

public class LifecycleTests
{
    [Fact]
    public void ComponentIsCreatedAtLoadStartedOnceAndUpdatedEveryFrame()
    {
        Recorder r = null!;
        var engine = CoreFixture.Single(s => r = s.CreateObject("A").AddComponent<Recorder>());
        Assert.Equal(["create", "enable"], r.Events);

        engine.Step(CoreFixture.Frame);
        engine.Step(CoreFixture.Frame);

        Assert.Equal(["create", "enable", "start", "frame", "late", "frame", "late"], r.Events);
    }

    [Fact]
    public void InactiveObjectGetsNothingUntilActivatedThenStartsNextFrame()
    {
        Recorder r = null!;
        SceneObject obj = null!;
        var engine = CoreFixture.Single(s =>
        {
            obj = s.CreateObject("A");
            obj.SetActive(false);
            r = obj.AddComponent<Recorder>();
        });
        engine.Step(CoreFixture.Frame);
        Assert.Empty(r.Events);

        obj.SetActive(true);
        Assert.Equal(["create", "enable"], r.Events);
        engine.Step(CoreFixture.Frame);
        Assert.Equal(["create", "enable", "start", "frame", "late"], r.Events);

        obj.SetActive(false);
        engine.Step(CoreFixture.Frame);
        Assert.Equal("disable", r.Events[^1]);
    }

    [Fact]
    public void ChildFollowsParentActivation()
    {
        SceneObject parent = null!, child = null!;
        Recorder r = null!;
        var engine = CoreFixture.Single(s =>
        {
            parent = s.CreateObject("P");
            child = s.CreateObject("C", parent);
            r = child.AddComponent<Recorder>();
        });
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
    public void FrameRunsInTheWrittenOrder()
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
        shared.Clear();
        a.CallLater("Ping", 0f);
        a.StartRoutine(Routine(shared));
        shared.Clear();
        engine.Step(CoreFixture.Frame);
        Assert.Equal(["a:frame", "a:ping@2", "routine", "a:late"], shared);
    }

    private static System.Collections.IEnumerator Routine(List<string> log)
    {
        log.Add("routine-first");
        yield return null;
        log.Add("routine");
    }

    [Fact]
    public void DestructionHappensAtTheEndOfTheFrame()
    {
        SceneObject obj = null!;
        Recorder r = null!;
        var engine = CoreFixture.Single(s =>
        {
            obj = s.CreateObject("A");
            r = obj.AddComponent<Recorder>();
        });
        engine.Step(CoreFixture.Frame);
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
    public void FindsByPathTagAndKind()
    {
        var engine = CoreFixture.Single(s =>
        {
            var player = s.CreateObject("Player");
            player.Tag = "Player";
            var holder = s.CreateObject("Holder", player);
            s.CreateObject("Camera", holder).AddComponent<Recorder>();
        });
        var scene = engine.Scene;
        Assert.Equal("Player/Holder/Camera", scene.Find("Player/Holder/Camera")!.Path);
        Assert.Null(scene.Find("Player/Nope"));
        Assert.Equal("Player", scene.FindWithTag("Player")!.Name);
        Assert.Equal("Camera", scene.FindFirst<Recorder>()!.Owner.Name);
    }

    [Fact]
    public void HandlerFaultIsLoggedOnceWithComponentPathAndHandlerAndTheGameGoesOn()
    {
        Thrower t = null!;
        Recorder r = null!;
        var engine = CoreFixture.Single(s =>
        {
            t = s.CreateObject("Bad").AddComponent<Thrower>();
            r = s.CreateObject("Good").AddComponent<Recorder>();
        });
        engine.ThrowOnFault = false;
        for (int i = 0; i < 3; i++)
        {
            engine.Step(CoreFixture.Frame);
        }
        var fault = Assert.Single(engine.Faults);
        Assert.Contains("Thrower on 'Bad'", fault);
        Assert.Contains("frame", fault);
        Assert.Single(engine.Log.Lines(), l => l.StartsWith("error: Thrower", StringComparison.Ordinal));
        Assert.Equal(3, r.Events.Count(e => e == "frame"));
    }

    [Fact]
    public void InTestModeAFaultFailsTheStep()
    {
        var engine = CoreFixture.Single(s => s.CreateObject("Bad").AddComponent<Thrower>());
        Assert.Throws<ComponentFaultException>(() => engine.Step(CoreFixture.Frame));
    }

    private sealed class Thrower : Component, IFrameHandler
    {
        public void OnFrame() => throw new InvalidOperationException("boom");
    }
}
