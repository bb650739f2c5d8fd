using Overtime.Game.doors;
using Overtime.Game.player;
using Overtime.Platform.Audio;
using Overtime.Platform.Core;

namespace Overtime.Game.warehouse;

/// <summary>
/// The buttons of the old computer's screen: the error box that keeps coming back, and the video that frees
/// the player and keeps the room's door locked for half a minute.
/// </summary>
public class Windows98 : Component
{
    private const float ErrorComesBack = 10f;
    private const float DoorLockedFor = 30f;

    public computerRoomSystem _computerRoomSystem = null!;

    public SceneObject NormalComputer = null!;

    public SceneObject ComputerWithVid = null!;

    /// <summary>The room's door, locked while the video runs.</summary>
    public SmartDoor _SmartDoor = null!;

    public SceneObject windowsUI = null!;

    public SceneObject ErrorUI = null!;

    public SoundSource ErrorSound = null!;

    public SoundSource ClickSound = null!;

    // Set when the video has started; a scene that opens with the video running presets it.
    [SceneField]
    private bool IsDone;

    protected override void OnStart()
    {
        bool opened = _computerRoomSystem.isDone;
        if (!opened && !IsDone)
        {
            NormalComputer.SetActive(true);
            ComputerWithVid.SetActive(false);
        }
        else if (opened && IsDone)
        {
            NormalComputer.SetActive(false);
            ComputerWithVid.SetActive(true);
            windowsUI.SetActive(false);
        }
    }

    public void Error() => ErrorUI.SetActive(true);

    /// <summary>The error box's button: it goes, and comes back later. Each press brings it back once more.</summary>
    public void Skip()
    {
        ErrorUI.SetActive(false);
        CallLater(nameof(Error), ErrorComesBack);
        ClickSound.Play();
    }

    /// <summary>The video button.</summary>
    public void RickRoll()
    {
        NormalComputer.SetActive(false);
        ComputerWithVid.SetActive(true);
        Engine.Platform.CursorLocked = true;
        Engine.Platform.CursorVisible = false;
        FirstPersonController.SpeedM = 1f;
        windowsUI.SetActive(false);
        _SmartDoor.DoorIsLocked = true;
        CallLater(nameof(UnlockDoor), DoorLockedFor);
        IsDone = true;
    }

    public void UnlockDoor() => _SmartDoor.DoorIsLocked = false;
}
