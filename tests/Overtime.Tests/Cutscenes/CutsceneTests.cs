/*
 * Drives the cutscene and ending relays through small scenes built by FrontRig, and checks which
 * sounds, objects, flags and scene changes come out. The private builders each put one relay with
 * its references into a scene; a test then steps the rig, calls the relay's operations as an
 * animation would, and reads the result. The first step matters, because the relays' start-up work
 * runs in it and several tests check what it reset. Timing tests stop one frame short of a moment,
 * assert that nothing has happened, then step once more. FirstPersonController and
 * HelpPlayerToSprint hold static state that outlives a scene, so the constructor resets it.
 */
using System.Numerics;
using Overtime.Game.cutscenes;
using Overtime.Game.doors;
using Overtime.Game.frontend;
using Overtime.Game.kitchen;
using Overtime.Game.player;
using Overtime.Game.warehouse;
using Overtime.Platform.Animation;
using Overtime.Platform.Audio;
using Overtime.Platform.Core;
using Overtime.Platform.Effects;
using Overtime.Platform.Particles;
using Overtime.Platform.Physics;
using Overtime.Tests.Frontend;

namespace Overtime.Tests.Cutscenes;

/// <summary>
/// Test classes that share the collection name do not run in parallel with each other, which
/// matters because these tests write static fields.
/// </summary>
[Collection("Gates")]
public sealed class CutsceneTests
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so this runs before every fact and every
    /// theory row, and a DiedOnce left true by one case cannot leak into the next.
    /// </summary>
    public CutsceneTests()
    {
        FirstPersonController.SpeedM = 1f;
        FirstPersonController.CamSpeedM = 1f;
        HelpPlayerToSprint.DiedOnce = false;
    }

    /// <summary>
    /// These strings are the names of public fields on AnimationManager. Chase fills the fields by
    /// reflection and the event test reads them back, so renaming a field there means changing the
    /// name here too.
    /// </summary>
    private static readonly string[] ChaseSounds =
    [
        "WarningSFX", "GhrrrSFX", "SquishSFX", "MetalHitSFX", "Smash2SFX", "Walking2SFX", "YESSFX", "FadeUpSFX",
        "AlarmSFX", "Walking3SFX", "FastDoorOpeningSFX", "VERYFastDoorgSFX",
    ];

    private static SoundSource Sound(Scene s, string name) => FrontRig.Sound(s, name, 30f);

    /// <summary>
    /// Builds the chase relay with its alarm already flashing and its splash not playing on start,
    /// so that clearing the one and starting the other are visible changes. Without a clip there is
    /// no Animator, and the test has to call the operations itself.
    /// </summary>
    private static AnimationManager Chase(Scene s, AnimationClip? clip = null)
    {
        var alarm = FrontRig.On(s, "Alarm", new FlashingAlarm { PPV = FrontRig.On(s, "Volume", new PostVolume()), Alarm = true });
        var m = new AnimationManager
        {
            _FlashingAlarm = alarm,
            DoorAnim = FrontRig.Anim(s, "Gate", "Open"),
            DorritAnim = FrontRig.Anim(s, "Dorrit", "DorritCome"),
            SplashP = FrontRig.On(s, "Splash", new ParticleEmitter { PlayOnStart = false }),
        };
        foreach (var name in ChaseSounds)
        {
            // GetField finds public fields only and returns null for an unknown name, so a
            // misspelt entry in ChaseSounds fails here with a null reference and not as a missing
            // sound later.
            typeof(AnimationManager).GetField(name)!.SetValue(m, Sound(s, name));
        }
        var obj = FrontRig.Obj(s, "Cutscene");
        obj.AddComponent(m);
        // The Animator goes on the same object as the relay, and its default state plays the clip
        // from the start, so the clip's events reach the relay's methods by operation name.
        if (clip is not null)
        {
            var controller = new AnimatorController { States = [new AnimatorState { Name = "Play", Clip = clip }], DefaultState = "Play" };
            obj.AddComponent(new Animator { Controller = controller });
        }
        return m;
    }

    private static SoundSource SoundOf(AnimationManager m, string field) => (SoundSource)typeof(AnimationManager).GetField(field)!.GetValue(m)!;

    /// <summary>
    /// SqushSound is a whole object that starts inactive, not a sound source: the relay makes the
    /// noise by switching the object on, so tests look at ActiveSelf and not at a play count.
    /// </summary>
    private static playDeathSound Death(Scene s) => FrontRig.On(s, "Death", new playDeathSound
    {
        SqushSound = FrontRig.Obj(s, "Squish", active: false),
        Dorrit = FrontRig.Obj(s, "Dorrit"),
        Alarm = Sound(s, "Alarm"),
        MachinSound = Sound(s, "Machine"),
    });

    /// <summary>
    /// The growl's starting volume and its top both come from maxVolume: 0.8 starts it at 0.4. That
    /// is why each test picks its own value.
    /// </summary>
    private static EndDeathAnimationManager Growl(Scene s, float maxVolume) => FrontRig.On(s, "Growl", new EndDeathAnimationManager
    {
        GhrrSound = Sound(s, "Ghrr"),
        MaxVolume = maxVolume,
        HitSound = Sound(s, "Hit"),
        SquishSound = Sound(s, "Squish"),
        Squish2Sound = Sound(s, "Squish2"),
        Squish3Sound = Sound(s, "Squish3"),
        DarkUI = FrontRig.Obj(s, "Dark"),
    });

    private static OgmundAnimationManager2 Ending(Scene s) => FrontRig.On(s, "Ending", new OgmundAnimationManager2
    {
        BRRRR = Sound(s, "BRRRR"),
        GunShot = Sound(s, "GunShot"),
        YouUI = FrontRig.Obj(s, "You"),
        Nuke = FrontRig.Obj(s, "Nuke"),
        ShootUI = FrontRig.Obj(s, "Shoot"),
    });

    /// <summary>
    /// Makes a moving box that starts at x = 20, well outside the end zone at the origin, so a test
    /// causes an entry by moving it to zero. The tag is what separates the player from any other
    /// body.
    /// </summary>
    private static BoxCollider Body(Scene s, string name, string tag)
    {
        var obj = FrontRig.Obj(s, name);
        obj.Tag = tag;
        obj.Transform.Position = new Vector3(20f, 0f, 0f);
        var box = new BoxCollider { IsMoving = true };
        obj.AddComponent(box);
        return box;
    }

    /// <summary>Builds the relay, runs what leads up to its scene change, and says when that should happen.</summary>
    public static TheoryData<string, string> Relays => new()
    {
        { "AnimationManager", GameScenes.Warehouse4 },
        { "EndTrigger", GameScenes.EndAnimationWarehouse },
        { "playDeathSound", GameScenes.EndAnimationWarehouse1 },
        { "EndDeathAnimationManager", GameScenes.EndUiAnimations },
        { "OgmundAnimationManager", GameScenes.AnimationChaseScene1 },
        { "OgmundAnimationManager2", GameScenes.EndUiAnimations },
    };

    /// <summary>
    /// Each row names a relay class and the scene it must load. A new row needs a case in both
    /// switches: an unknown name falls into the default and builds the ending, and a type missing
    /// from the second switch is never triggered.
    /// </summary>
    [Theory]
    [MemberData(nameof(Relays))]
    public void Each_relay_loads_its_scene_once_with_one_advert_break(string relay, string scene)
    {
        Component made = null!;
        BoxCollider player = null!;
        var rig = FrontRig.Create(s =>
        {
            switch (relay)
            {
                case "AnimationManager":
                    made = Chase(s);
                    break;
                case "EndTrigger":
                    var zone = FrontRig.Obj(s, "EndZone");
                    zone.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(2f) });
                    made = new EndTrigger();
                    zone.AddComponent(made);
                    player = Body(s, "Player", "Player");
                    break;
                case "playDeathSound":
                    made = Death(s);
                    break;
                case "EndDeathAnimationManager":
                    made = Growl(s, 0.8f);
                    break;
                case "OgmundAnimationManager":
                    made = FrontRig.On(s, "Fade", new OgmundAnimationManager { FadeInGB = FrontRig.Obj(s, "FadeIn", active: false) });
                    break;
                default:
                    made = Ending(s);
                    break;
            }
        });
        // No relay may load by merely existing. For playDeathSound this second already counts
        // towards its delay, since its timer runs from the start frame without any call.
        rig.Seconds(1f);
        Assert.Equal(0, rig.Loads);

        // A wait of zero means the load is due in the very next step, as with EndOfAnimation,
        // GoNext, finishGame and the player's move into the zone. Only the relays with a delay of
        // their own set it.
        float wait = 0f;
        switch (made)
        {
            case AnimationManager m:
                m.EndOfAnimation();
                break;
            case EndTrigger:
                player.Object.Transform.Position = Vector3.Zero;
                break;
            case playDeathSound:
                // 13 s after the start frame; a second of it has passed.
                wait = 12f + FrontRig.Frame;
                break;
            case EndDeathAnimationManager m:
                m.GoNext();
                break;
            case OgmundAnimationManager m:
                m.FadeIn();
                Assert.True(m.FadeInGB.ActiveSelf);
                wait = 1.3f;
                break;
            case OgmundAnimationManager2 m:
                m.finishGame();
                break;
        }
        // Running one frame less than the wait shows that the load is not early. The advert count
        // must be zero here as well, so the break belongs to the scene change and not to the call
        // that began the delay.
        if (wait > 0f)
        {
            rig.Seconds(wait - FrontRig.Frame);
            Assert.Equal(0, rig.Loads);
            Assert.Equal(0, rig.AdvertBreaks);
        }
        rig.Step();

        Assert.Equal(scene, rig.SceneName);
        Assert.Equal(1, rig.Loads);
        Assert.Equal(1, rig.AdvertBreaks);
    }

    /// <summary>
    /// DiedOnce is set before the scene is built, because the relay's first frame is what must
    /// clear it.
    /// </summary>
    [Fact]
    public void The_chase_cutscene_clears_the_alarm_and_the_died_flag_and_splashes_at_19_point_5_seconds()
    {
        HelpPlayerToSprint.DiedOnce = true;
        AnimationManager m = null!;
        var rig = FrontRig.Create(s => m = Chase(s));
        rig.Step();

        Assert.False(HelpPlayerToSprint.DiedOnce);
        Assert.False(m._FlashingAlarm.Alarm);

        // The first step counts as one frame, so this brings the total to 19.5 seconds with
        // nothing played yet; the splash and the squish must then arrive together in the following
        // frame.
        rig.Seconds(19.5f - FrontRig.Frame);
        Assert.False(m.SplashP.IsPlaying);
        Assert.Equal(0, m.SquishSFX.PlayCount);
        rig.Step();
        Assert.True(m.SplashP.IsPlaying);
        Assert.Equal(1, m.SquishSFX.PlayCount);
    }

    /// <summary>
    /// Operation names and sound names do not always match: WalkingSFX plays Walking2SFX while
    /// Walking plays Walking3SFX, and OpenDoor and DorritComeThrugh share one sound. SquishSFX has
    /// no row because the timer plays it, not an event.
    /// </summary>
    [Theory]
    [InlineData("MetalHit", "MetalHitSFX")]
    [InlineData("Smashh2", "Smash2SFX")]
    [InlineData("WalkingSFX", "Walking2SFX")]
    [InlineData("YESSS", "YESSFX")]
    [InlineData("FadeUp", "FadeUpSFX")]
    [InlineData("Alarm", "AlarmSFX")]
    [InlineData("Walking", "Walking3SFX")]
    [InlineData("OpenDoor", "FastDoorOpeningSFX")]
    [InlineData("DorritComeThrugh", "FastDoorOpeningSFX")]
    [InlineData("CloseGate", "VERYFastDoorgSFX")]
    [InlineData("GRRR", "GhrrrSFX")]
    [InlineData("RobotWarn", "WarningSFX")]
    public void Each_chase_event_plays_its_sound(string operation, string sound)
    {
        AnimationManager m = null!;
        var rig = FrontRig.Create(s => m = Chase(s));
        rig.Step();
        typeof(AnimationManager).GetMethod(operation)!.Invoke(m, null);

        // Going through all twelve sounds also catches an operation that plays a second sound, or
        // a sound that starts by itself in the first frame.
        foreach (var name in ChaseSounds)
        {
            Assert.Equal(name == sound ? 1 : 0, SoundOf(m, name).PlayCount);
        }
    }

    [Fact]
    public void The_chase_events_drive_the_gate_the_cook_the_alarm_and_the_footsteps()
    {
        AnimationManager m = null!;
        var rig = FrontRig.Create(s => m = Chase(s));
        rig.Step();

        m.OpenDoor();
        Assert.True(m.DoorAnim.GetBool("Open"));
        m.DorritComeThrugh();
        Assert.True(m.DorritAnim.GetBool("DorritCome"));
        m.CloseGate();
        Assert.False(m.DoorAnim.GetBool("Open"));

        m.Alarm();
        Assert.True(m._FlashingAlarm.Alarm);

        // The two sets of footsteps end differently: Walking2SFX is muted but goes on playing,
        // while Walking3SFX is paused.
        m.WalkingSFX();
        m.MuteWalking();
        Assert.True(m.Walking2SFX.Mute);
        Assert.True(m.Walking2SFX.IsPlaying);

        m.Walking();
        m.Walking3Stop();
        Assert.True(m.Walking3SFX.IsPaused);
        Assert.Empty(rig.Engine.Faults);
    }

    [Fact]
    public void The_clips_events_reach_the_relay_and_its_last_one_loads_the_chase()
    {
        // At 2.5 seconds the events at 1 and 2 have fired and the one at 3 has not, so the scene
        // is still the test scene. One more second passes the third event, which lies before the
        // clip's end at 4.
        var clip = new AnimationClip { Length = 4f };
        clip.Events.Add(new AnimationEvent { Time = 1f, Operation = "OpenDoor" });
        clip.Events.Add(new AnimationEvent { Time = 2f, Operation = "Alarm" });
        clip.Events.Add(new AnimationEvent { Time = 3f, Operation = "EndOfAnimation" });
        AnimationManager m = null!;
        var rig = FrontRig.Create(s => m = Chase(s, clip));
        rig.Seconds(2.5f);

        Assert.True(m.DoorAnim.GetBool("Open"));
        Assert.True(m._FlashingAlarm.Alarm);
        Assert.Equal(FrontRig.TestScene, rig.SceneName);

        rig.Seconds(1f);
        Assert.Equal(GameScenes.Warehouse4, rig.SceneName);
        Assert.Equal(1, rig.AdvertBreaks);
    }

    [Fact]
    public void The_end_zone_ignores_other_colliders_and_answers_every_player_entry()
    {
        EndTrigger end = null!;
        BoxCollider player = null!;
        BoxCollider other = null!;
        var rig = FrontRig.Create(s =>
        {
            var zone = FrontRig.Obj(s, "EndZone");
            zone.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(2f) });
            end = new EndTrigger();
            zone.AddComponent(end);
            player = Body(s, "Player", "Player");
            other = Body(s, "Crate", "Untagged");
        });
        // One step with both bodies outside comes first, so that the crate's move is a real entry
        // into the zone.
        rig.Step();
        other.Object.Transform.Position = Vector3.Zero;
        rig.Seconds(1f);
        Assert.Equal(0, rig.Loads);
        Assert.Equal(0, rig.AdvertBreaks);

        // The trigger methods are called directly, to get two entries within one frame. Each entry
        // asks for an advert break at once, but the load waits for the next step, where two
        // requests for the same scene end in a single load.
        end.OnTriggerEnter(player);
        end.OnTriggerLeave(player);
        end.OnTriggerEnter(player);
        Assert.Equal(2, rig.AdvertBreaks);
        rig.Step();
        Assert.Equal(GameScenes.EndAnimationWarehouse, rig.SceneName);
        Assert.Equal(1, rig.Loads);
    }

    /// <summary>
    /// CanSlowDown hides the cook and starts the fade, but it must neither delay nor bring forward
    /// the scene change, which counts from the start frame.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_first_death_scene_moves_on_at_13_seconds_whether_or_not_the_fade_ran(bool fade)
    {
        playDeathSound d = null!;
        var rig = FrontRig.Create(s => d = Death(s));
        rig.Step();
        if (fade)
        {
            d.CanSlowDown();
        }
        rig.Seconds(13f - FrontRig.Frame);
        Assert.Equal(0, rig.Loads);
        rig.Step();

        Assert.Equal(GameScenes.EndAnimationWarehouse1, rig.SceneName);
    }

    [Fact]
    public void The_first_death_scene_fades_its_two_sounds_out_in_a_second_once_the_cook_is_gone()
    {
        playDeathSound d = null!;
        var rig = FrontRig.Create(s => d = Death(s));
        // Two seconds without a call leave the volume at 1, so the fade depends on CanSlowDown and
        // not on time alone.
        rig.Seconds(2f);
        Assert.Equal(1f, d.Alarm.Volume);

        d.PlaySqoushSFX();
        Assert.True(d.SqushSound.ActiveSelf);
        d.CanSlowDown();
        Assert.False(d.Dorrit.ActiveSelf);

        // The volume falls by 1 a second, so half a second leaves 0.5. The second wait adds 0.05
        // to allow for frame rounding, and the exact zero shows that the fade stops there.
        rig.Seconds(0.5f);
        Assert.Equal(0.5f, d.Alarm.Volume, 3);
        Assert.Equal(0.5f, d.MachinSound.Volume, 3);
        rig.Seconds(0.55f);
        Assert.Equal(0f, d.Alarm.Volume);
        Assert.Equal(0f, d.MachinSound.Volume);
    }

    [Fact]
    public void The_growl_starts_at_half_rises_past_the_top_by_at_most_one_step_falls_to_silence_and_rises_again()
    {
        EndDeathAnimationManager g = null!;
        var rig = FrontRig.Create(s => g = Growl(s, 0.8f));
        // The cursor is made visible first, so that finding it hidden after the first step proves
        // the relay did it.
        rig.Engine.Platform.CursorVisible = true;
        rig.Step();
        float step = FrontRig.Frame * g.speed;

        Assert.True(rig.Engine.Platform.CursorLocked);
        Assert.False(rig.Engine.Platform.CursorVisible);
        Assert.False(g.DarkUI.ActiveSelf);
        // The first frame has stepped once already.
        Assert.Equal(0.4f + step, g.GhrrSound.Volume, 4);

        // The rise stops at the first frame that reaches 0.8, so the volume may overshoot by less
        // than a whole step. The value reached is kept as top, because the fall starts from there
        // and not from 0.8.
        rig.Seconds(1f);
        Assert.InRange(g.GhrrSound.Volume, 0.8f, 0.8f + step);
        float top = g.GhrrSound.Volume;
        rig.Seconds(1f);
        Assert.Equal(top, g.GhrrSound.Volume);

        g.StopIt();
        // Falling from top at speed per second takes top / speed seconds, and the extra frame
        // covers the last partial step.
        rig.Seconds(top / g.speed + FrontRig.Frame);
        Assert.Equal(0f, g.GhrrSound.Volume);
        rig.Seconds(1f);
        Assert.Equal(0f, g.GhrrSound.Volume);

        g.MoveIt();
        // A tenth of a second is six frames, so a rise from silence must give exactly six steps.
        rig.Seconds(0.1f);
        Assert.Equal(6f * step, g.GhrrSound.Volume, 4);
    }

    /// <summary>
    /// With a top of 1.5 the growl starts at 0.75 and the volume never gets past 1, so the top is
    /// never reached. StopIt must still turn it round from there.
    /// </summary>
    [Fact]
    public void A_growl_whose_top_is_one_or_more_rises_to_full_and_stays_there()
    {
        EndDeathAnimationManager g = null!;
        var rig = FrontRig.Create(s => g = Growl(s, 1.5f));
        rig.Step();
        rig.Seconds(1f);
        Assert.Equal(1f, g.GhrrSound.Volume);
        rig.Seconds(3f);
        Assert.Equal(1f, g.GhrrSound.Volume);

        g.StopIt();
        rig.Seconds(0.1f);
        Assert.True(g.GhrrSound.Volume < 1f);
    }

    [Fact]
    public void The_second_death_scenes_events_play_their_sounds_and_darken_the_screen()
    {
        EndDeathAnimationManager g = null!;
        var rig = FrontRig.Create(s => g = Growl(s, 0.5f));
        rig.Step();

        g.Hit();
        g.Squish();
        g.Squish2();
        g.Squish3();
        Assert.Equal([1, 1, 1, 1], new[] { g.HitSound.PlayCount, g.SquishSound.PlayCount, g.Squish2Sound.PlayCount, g.Squish3Sound.PlayCount });
        g.stopSqush3();
        Assert.False(g.Squish3Sound.IsPlaying);
        g.DarkIt();
        Assert.True(g.DarkUI.ActiveSelf);
    }

    [Fact]
    public void The_Ogmund_ending_starts_clean_and_its_events_show_their_objects()
    {
        OgmundAnimationManager2 e = null!;
        var rig = FrontRig.Create(s => e = Ending(s));
        rig.Step();
        // The three objects are built active, so this shows that the relay's first frame hides
        // them.
        Assert.False(e.YouUI.ActiveSelf || e.Nuke.ActiveSelf || e.ShootUI.ActiveSelf);

        e.TurnUOn();
        Assert.True(e.YouUI.ActiveSelf);
        e.TurnUOff();
        Assert.False(e.YouUI.ActiveSelf);

        // The volume is lowered first, so that the 1 read afterwards can only come from GoBRRRR.
        e.BRRRR.Volume = 0.2f;
        e.GoBRRRR();
        Assert.Equal(1, e.BRRRR.PlayCount);
        Assert.Equal(1f, e.BRRRR.Volume);

        e.Shoot();
        Assert.Equal(1, e.GunShot.PlayCount);
        Assert.True(e.ShootUI.ActiveSelf);
        e.nukeEnd();
        Assert.True(e.Nuke.ActiveSelf);
    }

    [Fact]
    public void The_bang_plays_its_sound()
    {
        SmashSoundWithAnimation bang = null!;
        var rig = FrontRig.Create(s => bang = FrontRig.On(s, "Bang", new SmashSoundWithAnimation { BangSound = Sound(s, "Bang") }));
        rig.Step();
        bang.Bang();

        Assert.Equal(1, bang.BangSound.PlayCount);
    }

    [Fact]
    public void The_cook_jumps_out_only_once_the_player_carries_the_patty_through_the_open_door()
    {
        // Only the flags are read; the door and the patty need no scene of their own here.
        var door = new SmartDoor();
        var patty = new PattyPickUp();
        DorritJumpManager jump = null!;
        var rig = FrontRig.Create(s => jump = FrontRig.On(s, "Jump", new DorritJumpManager
        {
            Dorrit = FrontRig.Obj(s, "Dorrit"),
            WarehouseDoor = door,
            _PattyPickUp = patty,
        }));
        rig.Step();
        var dorrit = jump.Dorrit;
        Assert.False(dorrit.ActiveSelf);

        // An open door alone is not enough, however long it stands open; the patty is still
        // missing.
        door.isOpen = true;
        rig.Seconds(1f);
        Assert.False(dorrit.ActiveSelf);

        // Picked up while the door stands open: at once.
        patty.HasPatty = true;
        rig.Step();
        Assert.True(dorrit.ActiveSelf);

        // The cook lasts 0.3 seconds after appearing. The check stops two frames short and then
        // takes both, which leaves room for rounding in the summed frame times.
        rig.Seconds(0.3f - (2 * FrontRig.Frame));
        Assert.False(dorrit.IsDestroyed);
        rig.Step(2);
        Assert.True(dorrit.IsDestroyed);
        // The manager goes on updating after the cook is destroyed, and must do so without a
        // fault.
        rig.Seconds(1f);
        Assert.Empty(rig.Engine.Faults);
    }

    [Fact]
    public void A_closed_door_keeps_the_cook_hidden_even_with_the_patty()
    {
        // A new SmartDoor has isOpen false, which the test relies on. Two seconds is far longer
        // than the 0.3 the cook would live, so IsDestroyed would reveal an appearance that had
        // already ended.
        var door = new SmartDoor();
        var patty = new PattyPickUp { HasPatty = true };
        DorritJumpManager jump = null!;
        var rig = FrontRig.Create(s => jump = FrontRig.On(s, "Jump", new DorritJumpManager
        {
            Dorrit = FrontRig.Obj(s, "Dorrit"),
            WarehouseDoor = door,
            _PattyPickUp = patty,
        }));
        rig.Seconds(2f);

        Assert.False(jump.Dorrit.ActiveSelf);
        Assert.False(jump.Dorrit.IsDestroyed);
    }
}
