using Overtime.Platform.Core;

namespace Overtime.Game.frontend;

/// <summary>
/// Asks before the game ends: the pause menu's Quit and the settings board's QUIT call <see cref="Ask"/>, and
/// only "Quit" in the question goes on to the settings' back action, which ends the game.
/// </summary>
public class QuitConfirm : Component
{
    public const string Question = "Quit the game?";

    /// <summary>The canvas object (or panel) the question is shown over.</summary>
    public SceneObject Over = null!;

    /// <summary>What ends the game once the player said so.</summary>
    public SettingsManager Settings = null!;

    private ConfirmDialog? _dialog;

    public ConfirmDialog Dialog => _dialog ??= new ConfirmDialog(Over, "QuitQuestion");

    protected override void OnCreate() => _ = Dialog;

    public void Ask() => Dialog.Show(Question, "Quit", "Stay", Settings.BackToMenu);
}
