using Overtime.Platform.Animation;
using Overtime.Platform.Core;
using Overtime.Platform.Navigation;

namespace Overtime.Game.warehouse;

/// <summary>Walks the freed captive after the player on the navigation surface.</summary>
public class GimletFolowPlayerManager : Component, IFrameHandler
{
    // An agent at rest reports its stopping distance give or take float rounding.
    private const float ArrivedSlack = 0.01f;

    /// <summary>The player's body.</summary>
    public Transform Player = null!;

    public NavAgent Gimlet = null!;

    public Animator GimletAnim = null!;

    public void OnFrame()
    {
        Gimlet.SetDestination(Player.Position);
        // No path yet counts as far away. Once he has caught up he stands still instead of walking on the spot.
        GimletAnim.SetBool("walk", !(Gimlet.RemainingDistance <= Gimlet.StoppingDistance + ArrivedSlack));
    }
}
