using System.Numerics;
using Overtime.Game.player;
using Overtime.Platform.Audio;
using Overtime.Platform.Core;
using Overtime.Platform.Input;

namespace Overtime.Game.doors;

/// <summary>
/// A door that swings 90 degrees on its hinge, away from whoever opens it, and closes again once the player has
/// walked out of its door zone. It is operated from the zone with E, or by looking at it (the description path).
/// </summary>
public class SmartDoor : Component, IFrameHandler, IInteractable
{
    public SceneObject? DoorHighlighter;

    public SoundSource OpeningDoorSound = null!;

    public SoundSource LockedDoorSound = null!;

    /// <summary>Zone lock, written by the keypads, the kitchen and the computer.</summary>
    public bool DoorIsLocked;

    /// <summary>Done flag of the zone path; the zone clears it when the player leaves.</summary>
    public bool IsDone;

    public Collider1? _Collider1;

    /// <summary>Description-path lock.</summary>
    public bool IsLocked;

    private float targetYRotation;

    public float smooth;

    public SceneObject player = null!;

    private float defaultYRotation;

    public SceneObject pivot = null!;

    public bool isOpen;

    public bool SaySomething;

    // One E press operates the door once, even when the zone and the look both see it in the same frame.
    private long _pressFrame = -1;

    protected override void OnStart() => defaultYRotation = Transform.EulerAngles.Y;

    public void OnFrame()
    {
        Swing();

        if (_Collider1.IsPresent() && _Collider1!.IsInside && !IsDone)
        {
            if (Input.IsPressed(Key.E) && !DoorIsLocked)
            {
                if (DoorSwing.TakePress(ref _pressFrame, Time.FrameCount))
                {
                    ToggleDoor(player.Transform.Position);
                }
                IsDone = true;
                if (DoorHighlighter.IsPresent())
                {
                    DoorHighlighter!.SetActive(false);
                }
            }
            else if (Input.IsPressed(Key.E) && DoorIsLocked)
            {
                Log.Write("DoorIsLocked");
                LockedDoorSound.Play();
            }
            return;
        }

        if (_Collider1.IsPresent() && !_Collider1!.IsInside && isOpen && !IsDone)
        {
            ToggleDoor(player.Transform.Position);
        }
    }

    public void Interact()
    {
        // A door the keypads or the computer keep locked must not open just by looking at it; the zone answers
        // the press with the locked sound.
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

    /// <summary>Toggles with the player's position, so on a closed door it opens it.</summary>
    public void closeDoor() => ToggleDoor(player.Transform.Position);

    private void Swing() => DoorSwing.Swing(pivot.Transform, defaultYRotation, targetYRotation, smooth, Time.DeltaTime);
}
