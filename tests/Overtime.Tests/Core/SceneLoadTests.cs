/*
 * Covers replacing one scene with another and reading keys across frames. LoadNow swaps the scene
 * before returning, while Load only asks for a swap that the end of the next Step carries out, so
 * the tests look at the scene on both sides of that step. The key tests queue events on a
 * GameHarness over an empty scene and read the input state after each step.
 */
using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Testing;

namespace Overtime.Tests.Core;

public class SceneLoadTests
{
    [Fact]
    public void Load_takes_effect_at_the_end_of_the_frame_and_logs_the_scene_line()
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

    /// <summary>
    /// An unlisted name, a path leading to a listed one, the wrong letter case and an empty name:
    /// the catalogue holds only A, and names must match it exactly.
    /// </summary>
    [Theory]
    [InlineData("Nowhere")]
    [InlineData("../A")]
    [InlineData("a")]
    [InlineData("")]
    public void Name_outside_the_catalogue_is_an_error_and_the_scene_goes_on(string name)
    {
        var engine = CoreFixture.Engine(("A", s => s.CreateObject("InA")));
        engine.Scenes.LoadNow("A");
        // A bad name does not throw, even with ThrowOnFault on; it leaves an error in the log and
        // the current scene in place.
        engine.Scenes.Load(name);
        engine.Step(CoreFixture.Frame);
        Assert.Equal("A", engine.Scene.Name);
        Assert.NotNull(engine.Scene.Find("InA"));
        Assert.Contains(engine.Log.Lines(), l => l.StartsWith("error: scene", StringComparison.Ordinal) && l.Contains("not in the catalogue"));
    }

    [Fact]
    public void Survivor_keeps_its_state_and_its_pending_calls()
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
        // Due in 0.05 seconds, about three frames, while the swap to B comes at the end of the
        // next one. The call can therefore only run if it travels with its object.
        keeper.CallLater("Ping", 0.05f);
        engine.Scenes.Load("B");
        engine.Step(CoreFixture.Frame);
        Assert.Same(keeper.Owner, engine.Scene.Find("Keeper"));
        // The component must point at the new scene, not the one it was created in, or its later
        // lookups would go to a scene that is gone.
        Assert.Same(engine.Scene, keeper.Scene);
        for (int i = 0; i < 5; i++)
        {
            engine.Step(CoreFixture.Frame);
        }
        Assert.Single(keeper.Events, e => e == "start");
        Assert.Single(keeper.Events, e => e == "create");
        Assert.Contains(keeper.Events, e => e.StartsWith("ping", StringComparison.Ordinal));
        // One step before the load, the step that carries it out and five after it: 1 + 1 + 5 = 7,
        // so the swap neither loses nor repeats a frame.
        Assert.Equal(7, keeper.Events.Count(e => e == "frame"));
    }

    [Fact]
    public void Old_scene_components_are_destroyed_with_the_scene()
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
    public void Key_down_and_up_between_two_frames_still_counts_as_pressed()
    {
        var game = EmptyScene();
        var input = game.Engine.Input;
        // Both events arrive before one step, so the frame sees a press and a release at once
        // although the key is not held. Reading only the final key state would miss the tap.
        game.Down(Key.E).Up(Key.E).Step();
        Assert.True(input.IsPressed(Key.E));
        Assert.True(input.IsReleased(Key.E));
        Assert.False(input.IsHeld(Key.E));
        game.Step();
        Assert.False(input.IsPressed(Key.E));
    }

    [Fact]
    public void Held_key_is_pressed_once_then_held_then_released()
    {
        var game = EmptyScene();
        var input = game.Engine.Input;
        game.Down(Key.W).Step();
        Assert.True(input.IsPressed(Key.W));
        // The axis is at its full value in the frame of the press and back at zero in the frame of
        // the release, with no ramp between.
        Assert.Equal(1f, input.GetAxis("Vertical"));
        game.Step();
        Assert.False(input.IsPressed(Key.W));
        Assert.True(input.IsHeld(Key.W));
        game.Up(Key.W).Step();
        Assert.True(input.IsReleased(Key.W));
        Assert.Equal(0f, input.GetAxis("Vertical"));
    }

    private static GameHarness EmptyScene()
    {
        var game = new GameHarness(new DelegateSceneSource().Add("A", _ => { }), "A");
        game.Load("A");
        return game;
    }
}
