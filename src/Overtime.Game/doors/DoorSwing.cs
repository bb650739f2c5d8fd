using System.Numerics;
using Overtime.Platform.Core;

namespace Overtime.Game.doors;

/// <summary>
/// The hinge steps every swinging door repeats, written once. Each takes the door's own fields, so a door reads
/// top to bottom in its own file and calls these in its own order. Nothing here keeps state.
/// </summary>
internal static class DoorSwing
{
    /// <summary>
    /// The swing a toggle leaves: 90 degrees away from <paramref name="pos"/> when the door is now open, 0 when
    /// closed. The side test uses the door's own object, not the hinge; a position exactly on the door's plane
    /// gets -90.
    /// </summary>
    public static float TargetYRotation(Transform door, Vector3 pos, bool isOpen)
    {
        if (!isOpen)
        {
            return 0f;
        }
        var d = pos - door.Position;
        return Vector3.Dot(d, door.Forward) > 0f ? 90f : -90f;
    }

    /// <summary>
    /// One frame of the swing: a fixed fraction of the remaining turn, so the door eases in without overshooting,
    /// with the hinge held upright.
    /// </summary>
    public static void Swing(Transform hinge, float defaultYRotation, float targetYRotation, float smooth, float deltaTime)
    {
        var target = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathUtil.DegToRad(defaultYRotation + targetYRotation));
        hinge.Rotation = MathUtil.Nlerp(hinge.Rotation, target, smooth * deltaTime);
    }

    /// <summary>What the description path shows for the door.</summary>
    public static string Description(bool isLocked, bool isOpen) =>
        isLocked ? "Door is locked" : isOpen ? "Press 'E' to close the door" : "Press 'E' to open the door";

    /// <summary>
    /// One E press operates a door once, even when its zone and the look both see it in the same frame: true for
    /// the first use in <paramref name="frame"/>, which it records.
    /// </summary>
    public static bool TakePress(ref long pressFrame, long frame)
    {
        if (pressFrame == frame)
        {
            return false;
        }
        pressFrame = frame;
        return true;
    }
}
