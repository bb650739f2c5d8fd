using Overtime.Platform.Core;

namespace Overtime.Game.frontend;

/// <summary>Removes a fade overlay once its animation has played: the animation's last event calls it.</summary>
public class StartFadeOutScreenAndDestroy : Component
{
    public void DestroGameObject() => Owner.Destroy();
}
