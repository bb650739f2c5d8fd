using Overtime.Platform.Core;

namespace Overtime.Game.frontend;

/// <summary>The closing screen's way back to the main menu, bound to its Play button.</summary>
public class StartFinish : Component
{
    public void Play() => SceneTransition.LoadWithBreak(this, GameScenes.MainMenu);
}
