/*
 * Tests how the settings screen shows an effect that the current quality level cannot draw. The
 * first test starts the real main menu, stores a low quality with ambient occlusion on, opens the
 * settings and follows that one row as the level goes up and down. The second compares
 * EffectAvailability with the level table for three effects at each level.
 */
using Overtime.Game.frontend;
using Overtime.Platform.Core;
using Overtime.Platform.Scripting;
using Overtime.Platform.Ui;
using Overtime.Tests.Playthroughs;

namespace Overtime.Tests.Frontend;

/// <summary>The menu's settings screen, read from its file, at a quality level that cannot draw ambient occlusion.</summary>
[Collection("Gates")]
public class EffectAvailabilityTests
{
    [Fact]
    public void At_Low_the_occlusion_switch_is_greyed_with_a_note_and_the_stored_choice_applies_once_the_quality_rises()
    {
        var game = Playthrough.Start("MainMenu", steering: false);
        // Both values are stored before the settings screen is opened, so the screen has to take
        // them from the store.
        game.Settings.SetString(SettingsManager.SettingAmbientOcclusion, "True");
        game.Settings.SetInt(SettingsManager.SettingQualityLevel, 0);
        game.Step(2);
        game.Click("MainMenuSC/Signs/Settings").StepSeconds(2.5f);
        var rows = new List<EffectAvailability>();
        game.Scene.FindAll(rows);
        var row = Assert.Single(rows, r => r.Effect == QualityEffect.AmbientOcclusion);
        var settings = game.Scene.FindFirst<SettingsManager>()!;
        var volume = settings.PPV.Profile.AmbientOcclusion;
        Assert.False(QualityLevels.Get(0).AllowAmbientOcclusion);

        // The row is locked, but the switch and the volume stay on: the level limits what is drawn
        // without overwriting the player's choice.
        Assert.False(row._Toggle.Interactable);
        Assert.True(row.Note.ActiveSelf);
        Assert.True(row._Toggle.IsOn);
        Assert.True(volume.Active);
        Assert.True(row.Text!.Color.W < 0.5f);

        // The greyed switch takes no click.
        Assert.Throws<ScriptException>(() => game.Click(row._Toggle.Owner.Path).Step(2));
        Assert.True(row._Toggle.IsOn);
        Assert.Equal("True", game.Settings.GetString(SettingsManager.SettingAmbientOcclusion));

        // The row follows the level on the next frame, so a step is needed before each look at it.
        // The switch comes back on without being touched, since the choice was kept.
        settings.ChangeLevel(2);
        game.Step();
        Assert.True(row._Toggle.Interactable);
        Assert.False(row.Note.ActiveSelf);
        Assert.True(row._Toggle.IsOn);
        Assert.True(volume.Active);
        Assert.Equal(1f, row.Text!.Color.W);

        // Back at Low the switch greys again, still on.
        settings.ChangeLevel(0);
        game.Step();
        Assert.False(row._Toggle.Interactable);
        Assert.True(row._Toggle.IsOn);
    }

    [Fact]
    public void Every_effect_the_levels_allow_or_not_is_told_by_its_row()
    {
        for (int level = 0; level < QualityLevels.Count; level++)
        {
            var q = QualityLevels.Get(level);
            Assert.Equal(q.AllowAmbientOcclusion, EffectAvailability.IsAvailable(QualityEffect.AmbientOcclusion, level));
            Assert.Equal(q.AllowMotionBlur, EffectAvailability.IsAvailable(QualityEffect.MotionBlur, level));
            Assert.Equal(q.AllowAntiAliasing, EffectAvailability.IsAvailable(QualityEffect.AntiAliasing, level));
        }
    }
}
