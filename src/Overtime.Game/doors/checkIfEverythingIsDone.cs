using System.Numerics;
using Overtime.Game.player;
using Overtime.Game.story;
using Overtime.Game.warehouse;
using Overtime.Platform.Audio;
using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Ui;

namespace Overtime.Game.doors;

/// <summary>
/// The warehouse exit into the small corridor: a swinging door that stays locked until the captive is free
/// and the tool is back in its place. Until then E makes the player say why it won't open.
/// </summary>
public class checkIfEverythingIsDone : Component, IFrameHandler, IInteractable
{
    /// <summary>The player's line while the captive is still locked up.</summary>
    public string Text01 = "";

    /// <summary>The player's line once the captive is free but the tool is still carried.</summary>
    public string Text02 = "";

    public PickUpTool _PickUpTool = null!;

    public Thankyou _Thankyou = null!;

    public SoundSource OpeningDoorSound = null!;

    public SoundSource LockedDoorSound = null!;

    /// <summary>Zone lock.</summary>
    public bool DoorIsLocked;

    /// <summary>Done flag of the zone path; the zone clears it when the player leaves.</summary>
    public bool IsDone;

    public Collider2CheckIfAllDone _Collider1 = null!;

    /// <summary>Description-path lock.</summary>
    public bool IsLocked;

    private float targetYRotation;

    public float smooth;

    public SceneObject player = null!;

    private float defaultYRotation;

    public SceneObject pivot = null!;

    public bool isOpen;

    public SceneObject E = null!;

    public SceneObject Subtitle = null!;

    public Label PlayerText = null!;

    public SceneObject PlayerTextGB = null!;

    public SceneObject TalbotTextGB = null!;

    public bool IsInside;

    // One E press operates the door once, even when the zone and the look both see it in the same frame.
    private long _pressFrame = -1;

    protected override void OnStart() => defaultYRotation = Transform.EulerAngles.Y;

    public void OnFrame()
    {
        Swing();

        bool inZone = _Collider1.IsInside;

        // Space is read before E, so the press that closes the remark cannot start another one.
        if (Input.IsPressed(Key.Space) && inZone && IsDone)
        {
            Dialogue.CloseLine(Subtitle);
        }

        if (!inZone)
        {
            if (isOpen && !IsDone)
            {
                ToggleDoor(player.Transform.Position);
            }
            return;
        }

        if (IsDone || !Input.IsPressed(Key.E))
        {
            return;
        }

        if (!DoorIsLocked)
        {
            if (DoorSwing.TakePress(ref _pressFrame, Time.FrameCount))
            {
                ToggleDoor(player.Transform.Position);
            }
            IsDone = true;
            return;
        }

        _pressFrame = Time.FrameCount;
        if (_Thankyou.GimletIsFree && _PickUpTool.IsDone && !_PickUpTool.HasTool)
        {
            // Everything is done: this press only unlocks, the next one opens.
            DoorIsLocked = false;
            return;
        }

        string line = _Thankyou.GimletIsFree ? Text02 : Text01;
        Dialogue.ShowRemark(TalbotTextGB, E, Subtitle, PlayerTextGB, PlayerText, line, playerSpeaks: true);
        LockedDoorSound.Play();
        IsDone = true;
    }

    public void Interact()
    {
        // Looking at the door must not get round the task lock; the zone answers the press instead.
        if (IsLocked || DoorIsLocked)
        {
            return;
        }
        if (Input.IsPressed(Key.E) && !DoorSwing.TakePress(ref _pressFrame, Time.FrameCount))
        {
            return;
        }
        ToggleDoor(player.Transform.Position);
    }

    public string GetDescription() => DoorSwing.Description(IsLocked, isOpen);

    /// <summary>Opens or closes the door; <paramref name="pos"/> is where whoever operates it stands.</summary>
    public void ToggleDoor(Vector3 pos)
    {
        isOpen = !isOpen;
        OpeningDoorSound.Play();
        targetYRotation = DoorSwing.TargetYRotation(Transform, pos, isOpen);
    }

    public void Open(Vector3 pos)
    {
        if (!isOpen)
        {
            ToggleDoor(pos);
        }
    }

    public void Close(Vector3 pos)
    {
        if (isOpen)
        {
            ToggleDoor(pos);
        }
    }

    private void Swing() => DoorSwing.Swing(pivot.Transform, defaultYRotation, targetYRotation, smooth, Time.DeltaTime);
}
