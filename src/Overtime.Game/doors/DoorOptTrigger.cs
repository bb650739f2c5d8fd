using Overtime.Platform.Core;
using Overtime.Platform.Physics;

namespace Overtime.Game.doors;

/// <summary>The older kind of door-side volume, kept for scenes that still carry it; nothing reads it.</summary>
public class DoorOptTrigger : Component, ITriggerHandler
{
    public bool IsInside;

    public void OnTriggerEnter(Collider other)
    {
        if (other.Tag == "Player")
        {
            IsInside = true;
        }
    }

    public void OnTriggerLeave(Collider other) => IsInside = false;
}
