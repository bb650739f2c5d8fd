namespace Overtime.Game.player;

/// <summary>Numbers the scenes and the player code agree on.</summary>
public static class AppConstants
{
    /// <summary>The layer focusable interactables lie on; the focus ray compares an object's layer with it.</summary>
    public const int InteractableLayerCode = 9;
}
