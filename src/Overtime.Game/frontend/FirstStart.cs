using Overtime.Platform.Logging;
using Overtime.Platform.Options;
using Overtime.Platform.Storage;

namespace Overtime.Game.frontend;

/// <summary>
/// What the game does with the settings file before the first scene: read the options, and give an older file
/// the keys it lacks. On a very first start (an empty store) it also writes a look sensitivity players are used
/// to; an absent sensitivity key still reads as 100 % wherever the settings are read, as it always has.
/// </summary>
public static class FirstStart
{
    /// <summary>
    /// About 0.067 degrees a mouse count: 100 % turns the view by about 0.17 degrees a count, several times
    /// what players are used to.
    /// </summary>
    public const float FreshSensitivityPercent = 40f;

    /// <summary>True when the store holds nothing: no settings file yet (or an empty one).</summary>
    public static bool IsFresh(SettingsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        return store.Count == 0 && !store.LoadedWithProblems;
    }

    /// <summary>Reads the options and completes the file; returns the options.</summary>
    public static GameOptions Prepare(SettingsStore store, Log? log)
    {
        ArgumentNullException.ThrowIfNull(store);
        bool fresh = IsFresh(store);
        var options = GameOptions.Load(store, log);
        if (fresh)
        {
            store.SetFloat(SettingsManager.SettingMouseSensitivity, FreshSensitivityPercent);
        }
        if (options.WriteMissing(store) || fresh)
        {
            store.Save();
        }
        return options;
    }
}
