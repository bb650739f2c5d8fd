using Overtime.Platform.Core;

namespace Overtime.Game.frontend;

/// <summary>The end screen's hand-over to the closing screen, called by the end titles' last event.</summary>
public class GoLastGame : Component
{
    public void GoLastGamee() => SceneTransition.LoadWithBreak(this, GameScenes.LastGameUI);
}
