using Overtime.Platform.Core;
using Overtime.Platform.Physics;

namespace Overtime.Game.doors;

/// <summary>
/// A plain volume that only says whether the player stands in it. The room switchers, the computer and the
/// owner's walk read <see cref="IsInside"/>.
/// </summary>
public class Trigger : Component, ITriggerHandler
{
    public bool IsInside;

    public void OnTriggerEnter(Collider other)
    {
        if (other.Tag == "Player")
        {
            IsInside = true;
        }
    }

    // Any collider leaving clears the flag, whatever its tag.
    public void OnTriggerLeave(Collider other) => IsInside = false;
}
