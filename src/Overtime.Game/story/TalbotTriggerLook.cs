using Overtime.Platform.Core;
using Overtime.Platform.Effects;
using Overtime.Platform.Physics;

namespace Overtime.Game.story;

/// <summary>
/// Turns Talbot's head towards the player while the player is near him, and back when he walks away, by driving
/// the weight of the head's aim constraint.
/// </summary>
public class TalbotTriggerLook : Component, IFrameHandler, ITriggerHandler
{
    /// <summary>While true, every cashier looks at the player as if he stood in its zone. Survives scene loads.</summary>
    public static bool lookAtPlayer;

    public AimConstraint IkTargeter = null!;

    /// <summary>The current weight; the constraint receives it one frame late.</summary>
    public float Weight;

    public bool IsClose;

    /// <summary>Weight change per second.</summary>
    public float speedLooking;

    public void OnTriggerEnter(Collider other)
    {
        if (other.Tag == "Player")
        {
            IsClose = true;
        }
    }

    public void OnTriggerLeave(Collider other)
    {
        if (other.Tag == "Player")
        {
            IsClose = false;
        }
    }

    public void OnFrame()
    {
        IkTargeter.Weight = Weight;
        // Not clamped: turning stops at the first value at or above 1.1, turning back at the first at or below 0.
        if (IsClose || lookAtPlayer)
        {
            if (Weight < 1.1f)
            {
                Weight += speedLooking * Time.DeltaTime;
            }
        }
        else if (Weight > 0f)
        {
            Weight -= speedLooking * Time.DeltaTime;
        }
    }
}
