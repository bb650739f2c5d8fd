using Overtime.Platform.Core;
using Overtime.Platform.Logging;

namespace Overtime.Game.doors;

/// <summary>Which side of a door the room switchers hide this frame.</summary>
internal enum HideSide
{
    None,

    /// <summary>The player is in the side room: the corridor behind the closed door goes.</summary>
    Corridor,

    /// <summary>The player is in the corridor: the side room behind the closed door goes.</summary>
    Room,
}

/// <summary>
/// The door rule the building switchers share. A door's stopper is set when a side is hidden (or its hide is
/// scheduled) and cleared when the open door shows a room again, so each hide happens once per closing.
/// </summary>
internal static class RoomRule
{
    /// <summary>
    /// The hide half. The player in the side room wins over the player in the corridor; with the door open
    /// nothing is hidden. <paramref name="corridorLine"/>, when given, is written whenever the corridor branch
    /// is reached, before the door is tested.
    /// </summary>
    public static HideSide Hide(bool inRoom, bool inCorridor, bool doorOpen, ref bool stopper, Log log, string? corridorLine = null)
    {
        if (inRoom && !stopper)
        {
            if (doorOpen)
            {
                return HideSide.None;
            }
            stopper = true;
            return HideSide.Corridor;
        }
        if (inCorridor && !stopper)
        {
            if (corridorLine is not null)
            {
                log.Write(corridorLine);
            }
            if (!doorOpen)
            {
                stopper = true;
                return HideSide.Room;
            }
        }
        return HideSide.None;
    }

    /// <summary>The show half: at the open door, the room beyond the door-side trigger the player stands in comes back.</summary>
    public static void Show(
        bool doorOpen,
        ref bool stopper,
        Trigger corridorSide,
        Trigger roomSide,
        SceneObject room,
        SceneObject corridor,
        Log log,
        string? shownLine = null)
    {
        if (!doorOpen || !stopper)
        {
            return;
        }
        if (corridorSide.IsInside)
        {
            room.SetActive(true);
            stopper = false;
            if (shownLine is not null)
            {
                log.Write(shownLine);
            }
        }
        if (roomSide.IsInside)
        {
            corridor.SetActive(true);
            stopper = false;
        }
    }
}
