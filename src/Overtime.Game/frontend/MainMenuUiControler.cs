using Overtime.Platform.Animation;
using Overtime.Platform.Audio;
using Overtime.Platform.Core;
using Overtime.Platform.Effects;

namespace Overtime.Game.frontend;

/// <summary>
/// The main menu: the 18.2 s start sequence (camera down in two stages, the music fades, the bubble burst, the
/// cook's screen, the fade and the load of the intro), the camera move to the settings board and back, and the exit.
/// Each stage schedules the next by name; nothing cancels the chain once it has begun.
/// </summary>
public class MainMenuUiControler : Component, IFrameHandler
{
    public SceneObject Skl = null!;

    public SceneObject ExitFadeIn = null!;

    public SoundSource Music = null!;

    public SoundSource AnimationMusic = null!;

    public SoundSource OverMouse = null!;

    public SoundSource Click = null!;

    public SceneObject DorritSC = null!;

    public SceneObject MainMenuSC = null!;

    public SceneObject SettingSC = null!;

    public SceneObject DownSC = null!;

    public PostVolume volume = null!;

    private AmbientOcclusion _AmbientOcclusion = null!;

    private bool musicDown;

    private bool SongmusicDown;

    public Animator CameraAnim = null!;

    public BubbleParticles? bubbleParticles;

    protected override void OnStart()
    {
        // Whatever the last scene left (a paused game, a faded listener), the menu starts audible and running.
        Engine.Platform.MasterVolume = 1f;
        Time.TimeScale = 1f;
        Skl.SetActive(false);
        DorritSC.SetActive(false);
        MainMenuSC.SetActive(true);
        SettingSC.SetActive(false);
        DownSC.SetActive(false);
    }

    public void OnFrame()
    {
        if (musicDown)
        {
            Music.Volume += Time.DeltaTime * -0.1f * 2f;
            Click.Mute = true;
            OverMouse.Mute = true;
        }
        if (SongmusicDown)
        {
            AnimationMusic.Volume += Time.DeltaTime * -0.07f * 2f;
        }
    }

    /// <summary>Stage 1 (t = 0 s): the camera starts down and the menu music fades.</summary>
    public void StartAniamtion()
    {
        DownSC.SetActive(true);
        CallLater("TurnOffMainMenu", 2f);
        Engine.Platform.CursorLocked = true;
        Engine.Platform.CursorVisible = false;
        CameraAnim.SetBool("GoDown", true);
        musicDown = true;
        CallLater("StartAnimationMusic2", 2f);
    }

    /// <summary>Stage 2 (t = 2 s).</summary>
    public void StartAnimationMusic2()
    {
        Skl.SetActive(true);
        CallLater("CamAnimationMoreDown", 7.5f);
    }

    /// <summary>Stage 3 (t = 9.5 s): the bubbles, the second camera stage, the sequence's music fades.</summary>
    public void CamAnimationMoreDown()
    {
        if (bubbleParticles.IsPresent())
        {
            bubbleParticles!.TriggerBubbles();
        }
        CameraAnim.SetBool("GoDownM", true);
        CallLater("SetDorritSCTrue", 2f);
        SongmusicDown = true;
    }

    /// <summary>Stage 4 (t = 11.5 s): the cook's screen.</summary>
    public void SetDorritSCTrue()
    {
        DorritSC.SetActive(true);
        _AmbientOcclusion = volume.Profile.AmbientOcclusion;
        _AmbientOcclusion.Intensity = 0.3f;
        CallLater("StartTheGame", 5f);
    }

    /// <summary>Stage 5 (t = 16.5 s): the screen fades out.</summary>
    public void StartTheGame()
    {
        ExitFadeIn.SetActive(true);
        CallLater("GoNextLevel", 1.7f);
        musicDown = true;
    }

    /// <summary>Stage 6 (t = 18.2 s): on to the intro text.</summary>
    public void GoNextLevel() => SceneTransition.LoadWithBreak(this, GameScenes.StartStoryB);

    public void TurnDownMusicSong() => SongmusicDown = true;

    /// <summary>
    /// The camera turns to the settings board. Nothing is scheduled for when it arrives: the board is usable
    /// from the moment it shows.
    /// </summary>
    public void Settings()
    {
        CameraAnim.SetBool("GoSettings", true);
        SettingSC.SetActive(true);
    }

    /// <summary>The camera turns back; the board stays up for the second the move takes.</summary>
    public void Back()
    {
        CameraAnim.SetBool("GoSettings", false);
        CallLater("TurnOffSettings", 1f);
    }

    private void TurnOffSettings() => SettingSC.SetActive(false);

    private void TurnOffMainMenu() => MainMenuSC.SetActive(false);

    public void Exit() => Engine.Scenes.Quit();
}
