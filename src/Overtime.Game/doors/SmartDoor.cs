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
                if (_pressFrame != Time.FrameCount)
                {
                    _pressFrame = Time.FrameCount;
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
        if (Input.IsPressed(Key.E))
        {
            if (_pressFrame == Time.FrameCount)
            {
                return;
            }
            _pressFrame = Time.FrameCount;
        }
        ToggleDoor(player.Transform.Position);
    }

    public string GetDescription() =>
        IsLocked ? "Door is locked" : isOpen ? "Press 'E' to close the door" : "Press 'E' to open the door";

    /// <summary>Opens or closes the door; <paramref name="pos"/> is where whoever operates it stands.</summary>
    public void ToggleDoor(Vector3 pos)
    {
        isOpen = !isOpen;
        OpeningDoorSound.Play();
        if (isOpen)
        {
            // The side test uses this object, not the hinge; a player exactly on the door's plane gets -90.
            var d = pos - Transform.Position;
            targetYRotation = Vector3.Dot(d, Transform.Forward) > 0f ? 90f : -90f;
        }
        else
        {
            targetYRotation = 0f;
        }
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

    // Each frame covers a fixed fraction of the remaining turn, so the door eases in without overshooting.
    private void Swing()
    {
        var hinge = pivot.Transform;
        var target = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathUtil.DegToRad(defaultYRotation + targetYRotation));
        hinge.Rotation = MathUtil.Nlerp(hinge.Rotation, target, smooth * Time.DeltaTime);
    }
}
