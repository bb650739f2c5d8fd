using Overtime.Game.frontend;
using Overtime.Platform.Animation;
using Overtime.Platform.Audio;
using Overtime.Platform.Core;
using Overtime.Platform.Effects;
using Overtime.Platform.Particles;

namespace Overtime.Tests.Frontend;

public sealed class MainMenuTests
{
    private sealed class Menu
    {
        public MainMenuUiControler C = null!;
        public Animator Camera = null!;
        public PostVolume Volume = null!;
        public ParticleEmitter? Bubbles;
        public SoundSource Music = null!;
        public SoundSource AnimationMusic = null!;
        public SoundSource OverMouse = null!;
        public SoundSource Click = null!;
    }

    private static FrontRig Build(out Menu m, bool withBubbles = true)
    {
        var menu = new Menu();
        var rig = FrontRig.Create(s =>
        {
            menu.Camera = FrontRig.Anim(s, "MenuCamera", "GoDown", "GoDownM", "GoSettings");
            menu.Volume = FrontRig.On(s, "Volume", new PostVolume());
            menu.Music = FrontRig.Sound(s, "Music", 60f);
            menu.AnimationMusic = FrontRig.Sound(s, "AnimationMusic", 60f);
            menu.OverMouse = FrontRig.Sound(s, "OverMouse");
            menu.Click = FrontRig.Sound(s, "Click");
            BubbleParticles? bubbles = null;
            if (withBubbles)
            {
                var obj = FrontRig.Obj(s, "Bubbles");
                menu.Bubbles = new ParticleEmitter();
                obj.AddComponent(menu.Bubbles);
                bubbles = new BubbleParticles();
                obj.AddComponent(bubbles);
            }
            menu.C = FrontRig.On(s, "Menu", new MainMenuUiControler
            {
                Skl = FrontRig.Obj(s, "Skl"),
                ExitFadeIn = FrontRig.Obj(s, "ExitFadeIn", active: false),
                Music = menu.Music,
                AnimationMusic = menu.AnimationMusic,
                OverMouse = menu.OverMouse,
                Click = menu.Click,
                DorritSC = FrontRig.Obj(s, "DorritSC"),
                MainMenuSC = FrontRig.Obj(s, "MainMenuSC", active: false),
                SettingSC = FrontRig.Obj(s, "SettingSC"),
                DownSC = FrontRig.Obj(s, "DownSC"),
                volume = menu.Volume,
                CameraAnim = menu.Camera,
                bubbleParticles = bubbles,
            });
        });
        m = menu;
        return rig;
    }

    [Fact]
    public void Starting_resets_volume_and_time_scale_and_shows_only_the_menu_screen()
    {
        var rig = Build(out var m);
        // What a paused game would leave behind.
        rig.Engine.Platform.MasterVolume = 0.2f;
        rig.Engine.Time.TimeScale = 0f;
        rig.Step();

        Assert.Equal(1f, rig.Engine.Platform.MasterVolume);
        Assert.Equal(1f, rig.Engine.Time.TimeScale);
        Assert.False(m.C.Skl.ActiveSelf);
        Assert.False(m.C.DorritSC.ActiveSelf);
        Assert.True(m.C.MainMenuSC.ActiveSelf);
        Assert.False(m.C.SettingSC.ActiveSelf);
        Assert.False(m.C.DownSC.ActiveSelf);
        Assert.False(m.C.ExitFadeIn.ActiveSelf);
    }

    [Fact]
    public void The_start_sequence_runs_its_stages_and_loads_the_intro_once_at_18_point_2_seconds()
    {
        var rig = Build(out var m);
        rig.Step();
        m.C.StartAniamtion();

        Assert.True(m.C.DownSC.ActiveSelf);
        Assert.True(rig.Engine.Platform.CursorLocked);
        Assert.False(rig.Engine.Platform.CursorVisible);
        Assert.True(m.Camera.GetBool("GoDown"));

        rig.Seconds(2f);
        Assert.False(m.C.MainMenuSC.ActiveSelf);
        Assert.True(m.C.Skl.ActiveSelf);
        Assert.False(m.Camera.GetBool("GoDownM"));

        rig.Seconds(7.5f);
        Assert.True(m.Camera.GetBool("GoDownM"));
        Assert.True(m.Bubbles!.IsPlaying);
        Assert.False(m.C.DorritSC.ActiveSelf);

        rig.Seconds(2f);
        Assert.True(m.C.DorritSC.ActiveSelf);
        Assert.Equal(0.3f, m.Volume.Profile.AmbientOcclusion.Intensity);
        Assert.False(m.C.ExitFadeIn.ActiveSelf);

        rig.Seconds(5f);
        Assert.True(m.C.ExitFadeIn.ActiveSelf);

        // 18.2 s in all: nothing has loaded one frame before, the intro has loaded at it.
        rig.Seconds(1.7f - FrontRig.Frame);
        Assert.Equal(FrontRig.TestScene, rig.SceneName);
        Assert.Equal(0, rig.Loads);
        Assert.Equal(0, rig.AdvertBreaks);

        rig.Step();
        Assert.Equal(GameScenes.StartStoryB, rig.SceneName);
        Assert.Equal(1, rig.Loads);
        Assert.Equal(1, rig.AdvertBreaks);

        rig.Seconds(20f);
        Assert.Equal(1, rig.Loads);
        Assert.Equal(1, rig.AdvertBreaks);
    }

    [Fact]
    public void Without_a_bubble_burst_the_sequence_still_reaches_the_intro()
    {
        var rig = Build(out var m, withBubbles: false);
        rig.Step();
        m.C.StartAniamtion();
        rig.Seconds(18.2f);

        Assert.Equal(GameScenes.StartStoryB, rig.SceneName);
        Assert.Equal(1, rig.AdvertBreaks);
        Assert.Empty(rig.Engine.Faults);
    }

    [Fact]
    public void The_menu_music_fades_from_the_start_and_the_sequence_music_from_the_second_camera_stage()
    {
        var rig = Build(out var m);
        rig.Step();
        m.C.StartAniamtion();

        rig.Seconds(2f);
        Assert.Equal(1f - (2f * 0.2f), m.Music.Volume, 3);
        Assert.Equal(1f, m.AnimationMusic.Volume);
        Assert.True(m.Click.Mute);
        Assert.True(m.OverMouse.Mute);

        rig.Seconds(3.5f);
        Assert.Equal(0f, m.Music.Volume);

        // The sequence music starts down at 9.5 s and loses 0.14 a second.
        rig.Seconds(4f);
        Assert.Equal(1f, m.AnimationMusic.Volume);
        rig.Seconds(2f);
        Assert.Equal(1f - (2f * 0.14f), m.AnimationMusic.Volume, 3);
    }

    [Fact]
    public void Turn_down_music_song_starts_the_sequence_fade_on_its_own()
    {
        var rig = Build(out var m);
        rig.Step();
        m.C.TurnDownMusicSong();
        rig.Seconds(1f);

        Assert.Equal(0.86f, m.AnimationMusic.Volume, 3);
        Assert.Equal(1f, m.Music.Volume);
        Assert.False(m.Click.Mute);
    }

    [Fact]
    public void Settings_turns_the_camera_and_back_hides_the_board_only_after_the_move()
    {
        var rig = Build(out var m);
        rig.Step();
        int warnings = rig.Warnings();

        m.C.Settings();
        Assert.True(m.Camera.GetBool("GoSettings"));
        Assert.True(m.C.SettingSC.ActiveSelf);
        rig.Seconds(2f);
        Assert.True(m.C.SettingSC.ActiveSelf);

        m.C.Back();
        Assert.False(m.Camera.GetBool("GoSettings"));
        rig.Seconds(1f - FrontRig.Frame);
        Assert.True(m.C.SettingSC.ActiveSelf);
        rig.Step();
        Assert.False(m.C.SettingSC.ActiveSelf);

        // Opening the board schedules nothing that does not exist.
        Assert.Equal(warnings, rig.Warnings());
        Assert.Equal(0, rig.Loads);
    }

    [Fact]
    public void Exit_quits_the_application()
    {
        var rig = Build(out var m);
        rig.Step();
        m.C.Exit();

        Assert.True(rig.Engine.Platform.QuitRequested);
        Assert.Equal(0, rig.Loads);
    }
}
