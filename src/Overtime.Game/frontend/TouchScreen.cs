using Overtime.Game.player;
using Overtime.Game.warehouse;
using Overtime.Platform.Core;

namespace Overtime.Game.frontend;

/// <summary>What the story tells a touch screen: which object's switch shows the controls, and which controls a screen needs.</summary>
public static class TouchScreen
{
    /// <summary>
    /// The touch controls hide while the scene's object of this name is inactive: the story switches it off while
    /// an on-screen list wants the pointer. A scene without one always shows them.
    /// </summary>
    public const string ControlsObject = "ControllerCanvas";

    /// <summary>Scenes whose touch controls add a row of exit keys: the closing screen reads them.</summary>
    public static readonly IReadOnlyList<string> ExitKeyScenes = [GameScenes.LastGameUI];

    private static readonly List<KeyPad> Keypads = [];
    private static readonly List<FirstPersonController> Players = [];
    private static Scene? _seen;

    /// <summary>True while the scene's player is there to walk (menus, the intro and the cutscenes have none).</summary>
    public static bool PlayerWalks(Scene scene)
    {
        Refresh(scene);
        foreach (var player in Players)
        {
            if (player.IsActiveAndEnabled && player.Owner.ActiveInHierarchy)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>True where the scene has a player at all, walking or seated (menus, the intro and the cutscenes have none).</summary>
    public static bool HasPlayer(Scene scene)
    {
        Refresh(scene);
        return Players.Count > 0;
    }

    /// <summary>True while the player stands at a keypad that is still locked: its dials are wanted.</summary>
    public static bool KeypadInReach(Scene scene)
    {
        Refresh(scene);
        foreach (var pad in Keypads)
        {
            if (pad.IsActiveAndEnabled && pad.PlayerIsInside && !pad.IsUnlocked)
            {
                return true;
            }
        }
        return false;
    }

    // Looked up once a scene: the walk through the tree is too dear for every frame.
    private static void Refresh(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        if (ReferenceEquals(scene, _seen))
        {
            return;
        }
        _seen = scene;
        Keypads.Clear();
        Players.Clear();
        scene.FindAll(Keypads);
        scene.FindAll(Players);
    }
}
