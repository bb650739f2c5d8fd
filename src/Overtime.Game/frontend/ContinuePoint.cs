using System.Globalization;
using Overtime.Game.player;
using Overtime.Game.story;
using Overtime.Platform.Core;
using Overtime.Platform.Options;

namespace Overtime.Game.frontend;

/// <summary>
/// Remembers the scene the player reached, with the story state that crosses scene loads (the died-once flag,
/// the cashier's look), so the menu can offer Continue; and that the intro has been seen, so a second play may
/// skip it. Sits on the pause menu, which every playable scene has. The endings forget the place: the story is
/// over, and Continue would only replay the credits.
/// </summary>
public class ContinuePoint : Component
{
    protected override void OnStart()
    {
        var o = Engine.Options;
        var store = Engine.Settings;
        bool over = Scene.Name is GameScenes.EndUiAnimations or GameScenes.LastGameUI;
        o.LastScene = over ? "" : Scene.Name;
        o.LastSceneState = over ? "" : Capture();
        store.SetString(GameOptions.LastSceneKey, o.LastScene);
        store.SetString(GameOptions.LastSceneStateKey, o.LastSceneState);
        o.Set(Option.IntroSeen, true);
        o.Write(Option.IntroSeen, store);
        store.Save();
    }

    /// <summary>"DiedOnce=False;lookAtPlayer=False": the flags that survive a scene load.</summary>
    public static string Capture() => string.Create(
        CultureInfo.InvariantCulture,
        $"DiedOnce={HelpPlayerToSprint.DiedOnce};lookAtPlayer={TalbotTriggerLook.lookAtPlayer}");

    /// <summary>Puts the flags back as <see cref="Capture"/> wrote them; anything else in the text is passed over.</summary>
    public static void Restore(string state)
    {
        HelpPlayerToSprint.DiedOnce = false;
        TalbotTriggerLook.lookAtPlayer = false;
        foreach (string part in (state ?? "").Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = part.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0 || !bool.TryParse(part.AsSpan(eq + 1), out bool value))
            {
                continue;
            }
            switch (part[..eq])
            {
                case "DiedOnce":
                    HelpPlayerToSprint.DiedOnce = value;
                    break;
                case "lookAtPlayer":
                    TalbotTriggerLook.lookAtPlayer = value;
                    break;
            }
        }
    }
}
