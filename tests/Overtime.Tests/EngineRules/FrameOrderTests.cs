/*
 * Checks that the engine's own work for a frame is finished before game components run. Rig builds
 * a one-room scene with a recording Watcher placed before or after the thing it watches, loads it
 * and runs one frame. Each test then changes some input, steps again and compares the newest
 * entries in Seen with what the engine should already have done. Running a case with both
 * placements shows that the order in the tree makes no difference.
 */
using System.Numerics;
using Overtime.Platform.Ads;
using Overtime.Platform.Core;
using Overtime.Platform.Particles;
using Overtime.Platform.Testing;
using Overtime.Platform.Ui;
using Overtime.Tests.Ui;

namespace Overtime.Tests.EngineRules;

/// <summary>The engine's own steps run before the game's components, so where a component sits in the tree does not change what it sees.</summary>
public class FrameOrderTests
{
    private static readonly Vector2 Middle = new(300f, 200f);

    /// <summary>A game component that writes down, every frame, what it is shown.</summary>
    private sealed class Watcher : Component, IFrameHandler
    {
        public Func<Scene, string> Look = _ => "";

        public List<string> Seen { get; } = [];

        /// <summary>
        /// Look runs inside the frame, so the entry holds what a component could read at that
        /// moment, not the state after the step.
        /// </summary>
        public void OnFrame() => Seen.Add(Look(Scene));
    }

    /// <summary>A scene with a watcher before or after the thing it watches, which <paramref name="build"/> makes.</summary>
    private static (GameHarness Game, Watcher Watcher) Rig(bool watcherFirst, Action<Scene> build, Func<Scene, string> look)
    {
        Watcher? watcher = null;
        void AddWatcher(Scene s)
        {
            watcher = s.CreateObject("Watcher").AddComponent<Watcher>();
            watcher.Look = look;
        }
        var source = new DelegateSceneSource().Add("Room", s =>
        {
            if (watcherFirst)
            {
                AddWatcher(s);
            }
            build(s);
            if (!watcherFirst)
            {
                AddWatcher(s);
            }
        });
        var game = new GameHarness(source, "Room");
        game.Load("Room");
        // This first frame already adds an entry to Seen, which is why the tests read from the end
        // of the list.
        game.Step();
        return (game, watcher!);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_component_sees_this_frames_ui_pointer_before_or_after_the_canvas(bool watcherFirst)
    {
        var (game, watcher) = Rig(
            watcherFirst,
            s => UiBuild.Button(s, UiBuild.Canvas(s, "Canvas"), "Button", Middle, new Vector2(200f, 100f)),
            s => s.Ui.Hovered?.Owner.Name ?? "nothing");

        // A point far outside the button gives a known "nothing", so the later "Button" can only
        // come from the pointer of that same frame.
        game.PointAt(new Vector2(2000f, 2000f)).Step();
        Assert.Equal("nothing", watcher.Seen[^1]);

        game.PointAt(Middle).Step();
        Assert.Equal("Button", watcher.Seen[^1]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_component_sees_the_engines_components_already_moved_on(bool watcherFirst)
    {
        // Look reads this variable only when a frame runs, so the watcher may be created before
        // the emitter is assigned.
        ParticleEmitter? emitter = null;
        var (game, watcher) = Rig(
            watcherFirst,
            s => emitter = s.CreateObject("Sparks").AddComponent<ParticleEmitter>(),
            _ => emitter!.EmittedCount.ToString(System.Globalization.CultureInfo.InvariantCulture));
        emitter!.EmissionRate = 60f;

        game.Step(30);

        // Without this check the comparison below would also pass with both sides at "0".
        Assert.True(emitter.EmittedCount > 0);
        Assert.Equal(emitter.EmittedCount.ToString(System.Globalization.CultureInfo.InvariantCulture), watcher.Seen[^1]);
    }

    [Fact]
    public void The_advert_callbacks_run_before_the_games_components_in_the_frame_they_arrive()
    {
        bool answered = false;
        var (game, watcher) = Rig(watcherFirst: true, _ => { }, _ => answered ? "answered" : "waiting");

        game.Engine.Ads.Primary.MainThread.Post(() => answered = true);
        game.Step();

        Assert.Equal(["waiting", "answered"], watcher.Seen.TakeLast(2));
        Assert.Equal(0, game.Engine.Ads.Primary.MainThread.PendingCount);
    }
}
