using System.Globalization;
using Overtime.Platform.Core;
using Overtime.Platform.Options;

namespace Overtime.Game.frontend;

/// <summary>
/// The very first start in a window: beginning at the highest quality level, the menu is drawn for a moment at
/// each level and the first that holds 60 frames a second is kept, through the quality drop-down, so it is
/// stored and shown like a choice of the player's, who can change it at once.
/// </summary>
public class QualityProbe : Component, IFrameHandler
{
    public const int WarmUpFrames = 30;
    public const int MeasuredFrames = 60;

    /// <summary>A little under 1/60 s of slack, for the vertical sync's own jitter.</summary>
    public const float Budget = 1f / 57f;

    public SettingsManager Settings = null!;

    private int _level = -1;
    private int _frames;
    private float _sum;

    protected override void OnStart()
    {
        if (Engine.Options.MeasureQualityAtStart)
        {
            Try(Settings._DropDown_QualityLevel.Options.Count - 1);
        }
    }

    public void OnFrame()
    {
        if (_level < 0)
        {
            return;
        }
        _frames++;
        if (_frames <= WarmUpFrames)
        {
            return;
        }
        _sum += Time.UnscaledDeltaTime;
        if (_frames < WarmUpFrames + MeasuredFrames)
        {
            return;
        }
        float mean = _sum / MeasuredFrames;
        if (mean <= Budget || _level == 0)
        {
            Log.Engine(string.Create(CultureInfo.InvariantCulture, $"quality: kept level {_level} at {mean * 1000f:0.0} ms a frame"));
            _level = -1;
            Engine.Options.MeasureQualityAtStart = false;
            return;
        }
        Try(_level - 1);
    }

    private void Try(int level)
    {
        _level = Math.Max(0, level);
        _frames = 0;
        _sum = 0f;
        Settings._DropDown_QualityLevel.Value = _level;
        // The drop-down calls ChangeLevel only on a change; the first level is set and stored here too.
        Settings.ChangeLevel(_level);
    }
}
