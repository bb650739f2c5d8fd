namespace Overtime.Game.frontend;

/// <summary>What the story tells a touch screen: which object's switch shows the controls, and where the exit keys are offered.</summary>
public static class TouchScreen
{
    /// <summary>
    /// The touch controls hide while the scene's object of this name is inactive: the story switches it off while
    /// an on-screen list wants the pointer. A scene without one always shows them.
    /// </summary>
    public const string ControlsObject = "ControllerCanvas";

    /// <summary>Scenes whose touch controls add a row of exit keys: the closing screen reads them.</summary>
    public static readonly IReadOnlyList<string> ExitKeyScenes = [GameScenes.LastGameUI];
}
