using Overtime.Platform.Core;

namespace Overtime.Game.frontend;

/// <summary>
/// Shows or hides the frame counter by the stored switch in a scene that has no settings component (the intro
/// text), so the counter is on every screen the player asked for it on.
/// </summary>
public class CounterSwitch : Component
{
    protected override void OnStart()
    {
        var counter = Scene.FindWithTag("FPS");
        if (counter is not null)
        {
            counter.SetActive(SettingsManager.ParseSwitch(Engine.Settings.GetString(SettingsManager.SettingShowFps)));
        }
    }
}
