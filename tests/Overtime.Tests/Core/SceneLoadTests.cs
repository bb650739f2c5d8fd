using Overtime.Platform.Core;
using Overtime.Platform.Input;

namespace Overtime.Tests.Core;

public class SceneLoadTests
{
    [Fact]
    public void LoadTakesEffectAtTheEndOfTheFrameAndLogsTheSceneLine()
    {
        var engine = CoreFixture.Engine(("A", s => s.CreateObject("InA")), ("EndAnimationWarehouse 1", s => s.CreateObject("InB")));
        engine.Scenes.LoadNow("A");
        engine.Scenes.Load("EndAnimationWarehouse 1");
        Assert.Equal("A", engine.Scene.Name);
        engine.Step(CoreFixture.Frame);
        Assert.Equal("EndAnimationWarehouse 1", engine.Scene.Name);
        Assert.Null(engine.Scene.Find("InA"));
        Assert.NotNull(engine.Scene.Find("InB"));
        Assert.Equal(["scene: A", "scene: EndAnimationWarehouse 1"], engine.Log.Lines());
    }

    [Theory]
    [InlineData("Nowhere")]
    [InlineData("../A")]
    [InlineData("a")]
    [InlineData("")]
    public void NameOutsideTheCatalogueIsAnErrorAndTheSceneGoesOn(string name)
    {
        var engine = CoreFixture.Engine(("A", s => s.CreateObject("InA")));
        engine.Scenes.LoadNow("A");
        engine.Scenes.Load(name);
        engine.Step(CoreFixture.Frame);
        Assert.Equal("A", engine.Scene.Name);
        Assert.NotNull(engine.Scene.Find("InA"));
        Assert.Contains(engine.Log.Lines(), l => l.StartsWith("error: scene", StringComparison.Ordinal) && l.Contains("not in the catalogue"));
    }

    [Fact]
    public void SurvivorKeepsItsStateAndItsPendingCalls()
    {
        Recorder keeper = null!;
        var engine = CoreFixture.Engine(
            ("A", s =>
            {
                var o = s.CreateObject("Keeper");
                o.SurvivesLoads = true;
                keeper = o.AddComponent<Recorder>();
            }),
            ("B", s => s.CreateObject("Other")));
        engine.Scenes.LoadNow("A");
        engine.Step(CoreFixture.Frame);
        keeper.CallLater("Ping", 0.05f);
        engine.Scenes.Load("B");
        engine.Step(CoreFixture.Frame);
        Assert.Same(keeper.Owner, engine.Scene.Find("Keeper"));
        Assert.Same(engine.Scene, keeper.Scene);
        for (int i = 0; i < 5; i++)
        {
            engine.Step(CoreFixture.Frame);
        }
        Assert.Single(keeper.Events, e => e == "start");
        Assert.Single(keeper.Events, e => e == "create");
        Assert.Contains(keeper.Events, e => e.StartsWith("ping", StringComparison.Ordinal));
        Assert.Equal(7, keeper.Events.Count(e => e == "frame"));
    }

    [Fact]
    public void OldSceneComponentsAreDestroyedWithTheScene()
    {
        Recorder r = null!;
        var engine = CoreFixture.Engine(("A", s => r = s.CreateObject("X").AddComponent<Recorder>()), ("B", _ => { }));
        engine.Scenes.LoadNow("A");
        engine.Step(CoreFixture.Frame);
        engine.Scenes.Load("B");
        engine.Step(CoreFixture.Frame);
        Assert.False(r.IsPresent());
        Assert.Equal("destroy", r.Events[^1]);
    }

    [Fact]
    public void KeyDownAndUpBetweenTwoFramesStillCountsAsPressed()
    {
        var engine = CoreFixture.Single(_ => { });
        var keys = new KeySource();
        engine.Input.AddSource(keys);
        keys.Next.Add((Key.E, true));
        keys.Next.Add((Key.E, false));
        engine.Step(CoreFixture.Frame);
        Assert.True(engine.Input.IsPressed(Key.E));
        Assert.True(engine.Input.IsReleased(Key.E));
        Assert.False(engine.Input.IsHeld(Key.E));
        engine.Step(CoreFixture.Frame);
        Assert.False(engine.Input.IsPressed(Key.E));
    }

    [Fact]
    public void HeldKeyIsPressedOnceThenHeldThenReleased()
    {
        var engine = CoreFixture.Single(_ => { });
        var keys = new KeySource();
        engine.Input.AddSource(keys);
        keys.Next.Add((Key.W, true));
        engine.Step(CoreFixture.Frame);
        Assert.True(engine.Input.IsPressed(Key.W));
        Assert.Equal(1f, engine.Input.GetAxis("Vertical"));
        engine.Step(CoreFixture.Frame);
        Assert.False(engine.Input.IsPressed(Key.W));
        Assert.True(engine.Input.IsHeld(Key.W));
        keys.Next.Add((Key.W, false));
        engine.Step(CoreFixture.Frame);
        Assert.True(engine.Input.IsReleased(Key.W));
        Assert.Equal(0f, engine.Input.GetAxis("Vertical"));
    }
}
