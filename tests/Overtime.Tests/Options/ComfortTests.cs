/*
 * Checks that the comfort options change what the player sees and how the controls behave. Most
 * tests build a small PlayerWorld with a floor and a player, set an option before or during play,
 * step the world and measure the camera, the body or an animated object. The option is read while
 * the game runs, so a change made in mid-play counts as well. The last class uses a full scene
 * instead, to follow a loss of window focus through to the pause menu and the time scale.
 */
using System.Numerics;
using Overtime.Platform.Animation;
using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Options;
using Overtime.Platform.Rendering;
using Overtime.Tests.Player;

namespace Overtime.Tests.Options;

[Collection("Gates")]
public class ComfortTests
{
    private const float Eps = 1e-3f;

    /// <summary>
    /// xUnit creates a new instance for each test and each theory row, so the gates are reset
    /// before every one of them.
    /// </summary>
    public ComfortTests() => PlayerWorld.ResetGates();

    /// <summary>
    /// Builds a player on a floor and lets it settle for five steps. The options callback runs
    /// before the player is created, so its parts meet the chosen values from their first frame.
    /// PlayerView marks the camera as the player's eyes, which is what lets the field of view
    /// option apply to it.
    /// </summary>
    private static (PlayerWorld World, PlayerBody Body) Standing(Action<GameOptions>? options = null)
    {
        PlayerBody body = null!;
        var world = PlayerWorld.Create(s =>
        {
            PlayerWorld.Floor(s);
            options?.Invoke(s.Engine.Options);
            body = PlayerWorld.Player(s, Vector3.Zero);
            body.Camera.PlayerView = true;
        });
        world.Step(5);
        return (world, body);
    }

    [Fact]
    public void The_field_of_view_option_sets_the_players_eyes_and_their_rays_but_no_framed_camera()
    {
        var (world, body) = Standing();
        var framed = new Camera { FieldOfView = 55f };
        world.Scene.CreateObject("Framed").AddComponent(framed);
        Assert.Equal(OptionTable.DefaultFieldOfView, body.Camera.ViewAngle);

        // No step follows: ViewAngle reflects the option at once, while the framed camera keeps
        // its own 55.
        world.Engine.Options.Set(Option.FieldOfView, 90f);
        Assert.Equal(90f, body.Camera.ViewAngle);
        Assert.Equal(55f, framed.ViewAngle);
        // The top edge of the view is half the field of view above the middle.
        var top = body.Camera.ViewportPointToRay(new Vector3(0.5f, 1f, 0f)).Direction;
        // The camera looks along +z, so atan2(y, z) is the ray's angle above the middle: 90 / 2 =
        // 45 degrees.
        Assert.Equal(45f, MathF.Atan2(top.Y, top.Z) * 180f / MathF.PI, 0.01f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Head_bob_moves_the_eyes_only_while_it_is_on(bool on)
    {
        var (world, body) = Standing(o => o.Set(Option.HeadBob, on));
        float rest = body.Holder.Transform.LocalPosition.Y;
        world.Game.SetAxis(Axis.Vertical, 1f);
        // The bob swings back through the rest height, so one reading could miss it; the largest
        // deviation over 40 steps cannot be caught at such a moment.
        float most = 0f;
        for (int i = 0; i < 40; i++)
        {
            world.Step();
            most = MathF.Max(most, MathF.Abs(body.Holder.Transform.LocalPosition.Y - rest));
        }
        Assert.Equal(on, most > 0.01f);
    }

    [Fact]
    public void Switching_head_bob_off_while_walking_brings_the_eyes_back_to_their_height()
    {
        var (world, body) = Standing();
        float rest = body.Holder.Transform.LocalPosition.Y;
        world.Game.SetAxis(Axis.Vertical, 1f);
        world.Step(7);
        // Makes sure the eyes are off their rest height when the option is switched; otherwise the
        // check below would prove nothing.
        Assert.NotEqual(rest, body.Holder.Transform.LocalPosition.Y);
        world.Engine.Options.Set(Option.HeadBob, false);
        world.Step();
        // Exact equality after one step: the eyes return in full at once and do not ease back.
        Assert.Equal(rest, body.Holder.Transform.LocalPosition.Y);
    }

    [Fact]
    public void Toggle_run_runs_after_one_press_and_stops_when_the_player_stops()
    {
        // The distances give the speed: 30 steps are half a second, so running at 6 covers 3 units
        // and walking at 3 covers 1.5. The key is pressed only once, before the first measurement.
        var (world, body) = Standing(o => o.Set(Option.RunMode, OptionTable.Toggle));
        world.Game.SetAxis(Axis.Vertical, 1f);
        world.Press(Key.LeftShift);
        float z0 = body.Position.Z;
        world.Step(30);
        Assert.Equal(6f * 0.5f, body.Position.Z - z0, Eps);

        world.Game.SetAxis(Axis.Vertical, 0f);
        // Two steps without forward input end the run, so moving again starts at walking speed
        // although the key was not touched.
        world.Step(2);
        world.Game.SetAxis(Axis.Vertical, 1f);
        // One step passes before z0 is read, so that the change from standing to walking stays out
        // of the measured distance.
        world.Step();
        z0 = body.Position.Z;
        world.Step(30);
        Assert.Equal(3f * 0.5f, body.Position.Z - z0, Eps);
    }

    [Fact]
    public void Hold_crouch_crouches_while_the_key_is_held_and_stands_when_let_go()
    {
        var (world, body) = Standing(o => o.Set(Option.CrouchMode, OptionTable.Hold));
        world.Game.Down(Key.LeftControl);
        // Half a second lets the change of height finish, so 0.5 and later 2 can be compared
        // exactly.
        world.Step(30);
        Assert.Equal(0.5f, body.Mover.Height);
        world.Game.Up(Key.LeftControl);
        world.Step(30);
        Assert.Equal(2f, body.Mover.Height);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_camera_shake_moves_the_camera_only_while_camera_shake_is_on(bool on)
    {
        Animator shake = null!;
        SceneObject lens = null!;
        var world = PlayerWorld.Create(s =>
        {
            s.Engine.Options.Set(Option.CameraShake, on);
            lens = s.CreateObject("Lens");
            // A minimal shake: the Still state does nothing until the Shake parameter is set, then
            // a looping clip moves the object out to (0.1, 0.1, 0) at 0.1 seconds and back by 0.2.
            // The CameraShake flag puts this animator under the option.
            shake = new Animator
            {
                CameraShake = true,
                Controller = new AnimatorController
                {
                    Parameters = [new AnimatorParameter { Name = "Shake" }],
                    States =
                    [
                        new AnimatorState { Name = "Still" },
                        new AnimatorState
                        {
                            Name = "Shake",
                            Clip = new AnimationClip
                            {
                                Length = 0.2f,
                                Loop = true,
                                Tracks =
                                [
                                    new AnimationTrack
                                    {
                                        Property = TrackProperty.Position,
                                        Keys =
                                        [
                                            new Keyframe { Time = 0f },
                                            new Keyframe { Time = 0.1f, Value = new Vector3(0.1f, 0.1f, 0f) },
                                            new Keyframe { Time = 0.2f },
                                        ],
                                    },
                                ],
                            },
                        },
                    ],
                    Transitions = [new AnimatorTransition { From = "Still", To = "Shake", Conditions = [new AnimatorCondition { Parameter = "Shake" }] }],
                    DefaultState = "Still",
                },
            };
            lens.AddComponent(shake);
        });
        world.Step();
        shake.SetBool("Shake", true);
        // Six steps are 0.1 seconds, close to the clip's peak offset of about 0.14; after twelve
        // the object would be back near 0.
        world.Step(6);
        // Holds for both rows: switching the option off suppresses the movement only, and the
        // state machine still advances.
        Assert.Equal("Shake", shake.CurrentState);
        Assert.Equal(on, lens.Transform.LocalPosition.Length() > 0.01f);
    }
}

/// <summary>
/// Simulates focus by setting the platform's WindowFocused flag, then reads the result from the
/// scene's PauseManager after a single step.
/// </summary>
[Collection("Gates")]
public class FocusPauseTests
{
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Losing_the_windows_focus_opens_the_pause_menu_when_the_player_wants_it(bool option, bool paused)
    {
        var game = Overtime.Tests.Playthroughs.Playthrough.Start("SampleScene", steering: false);
        game.Engine.Options.Set(Option.PauseOnFocusLoss, option);
        game.StepSeconds(0.3f);
        var pause = game.Scene.FindFirst<Overtime.Game.player.PauseManager>()!;
        game.Engine.Platform.WindowFocused = false;
        game.Step();
        // Pausing means three things together: the manager's flag, the visible menu and a time
        // scale of 0. With the option off none of them changes, and time goes on at 1.
        Assert.Equal(paused, pause.IsPaused);
        Assert.Equal(paused, pause.PauseMenuUI.ActiveSelf);
        Assert.Equal(paused ? 0f : 1f, game.Engine.Time.TimeScale);

        // Coming back leaves the menu to the player; a second loss while paused changes nothing.
        game.Engine.Platform.WindowFocused = true;
        game.Step();
        Assert.Equal(paused, pause.IsPaused);
    }
}
