using Overtime.Game.frontend;
using Overtime.Platform.Core;
using Overtime.Platform.Physics;

namespace Overtime.Game.cutscenes;

/// <summary>The chase's main exit: the player walking in starts the death ending. No prompt, no key.</summary>
public class EndTrigger : Component, ITriggerHandler
{
    public void OnTriggerEnter(Collider other)
    {
        if (other.Tag == "Player")
        {
            SceneTransition.LoadWithBreak(this, GameScenes.EndAnimationWarehouse);
        }
    }

    public void OnTriggerLeave(Collider other)
    {
    }
}
