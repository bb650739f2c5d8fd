using Overtime.Game.player;
using Overtime.Platform.Core;
using Overtime.Platform.Ui;

namespace Overtime.Game.story;

/// <summary>
/// The steps every subtitle zone repeats, written once. Each takes the calling component's own fields, so a
/// component reads top to bottom in its own file and calls these in its own order. Nothing here keeps state.
///
/// The conventions the story zones share:
/// - Zone flag (<c>IsInside</c> or <c>IsClose</c>): set when the collider tagged "Player" enters, cleared when it
///   leaves; the prompt (<c>E</c>, <c>E_UI</c>) is shown and hidden with it.
/// - Done flag (<c>IsDone</c>): set by every line shown, blocks E; other components clear it to re-arm a zone.
/// - Stepped dialogue: dialogue step <c>subN</c> (0 idle), step latch <c>SpamStoperSubNumber</c> (the step's
///   action has run), skip gate <c>youCanSkip</c> (open 0.4 s after a line, through the delayed call
///   "YouCanSkip"). One Space press with the gate open advances exactly one step, and the next step's action
///   runs in the same frame.
/// - Speech set <c>SpeackN</c>: which conversation the next E starts; moved by other components.
/// - Movement gate: 0 freezes the player, 1 frees him; never saved or restored.
/// </summary>
public static class Dialogue
{
    /// <summary>How long a line stays on screen before Space may close it.</summary>
    public const float SkipDelay = 0.4f;

    /// <summary>The delayed call that opens a component's skip gate.</summary>
    public const string SkipCall = "YouCanSkip";

    /// <summary>Written each time a stepped or gated line is shown.</summary>
    public const string LineShownLog = "IsSpaming?";

    /// <summary>Closes the movement gate.</summary>
    public static void FreezePlayer() => FirstPersonController.SpeedM = 0f;

    /// <summary>Opens the movement gate.</summary>
    public static void FreePlayer() => FirstPersonController.SpeedM = 1f;

    /// <summary>Closes the look gate (an on-screen list is up).</summary>
    public static void FreezeLook() => FirstPersonController.CamSpeedM = 0f;

    /// <summary>Opens the look gate. This replaces the stored look sensitivity until the settings apply again.</summary>
    public static void FreeLook() => FirstPersonController.CamSpeedM = 1f;

    /// <summary>Unlocks and shows the cursor so an on-screen list can be clicked.</summary>
    public static void ReleaseCursor(Component site)
    {
        site.Engine.Platform.CursorLocked = false;
        site.Engine.Platform.CursorVisible = true;
    }

    /// <summary>Locks the cursor again; its visibility is left as it is.</summary>
    public static void LockCursor(Component site) => site.Engine.Platform.CursorLocked = true;

    /// <summary>The skip gate opens 0.4 s from now. A pending call cannot be withdrawn.</summary>
    public static void ScheduleSkip(Component site) => site.CallLater(SkipCall, SkipDelay);

    /// <summary>
    /// The start of a stepped dialogue on E: the prompt off, step 1 with its latch clear, the player frozen. The
    /// component's own start extras follow.
    /// </summary>
    public static void StartSteps(SceneObject prompt, ref int subN, ref bool latch)
    {
        prompt.SetActive(false);
        subN = 1;
        latch = false;
        FreezePlayer();
    }

    /// <summary>
    /// The block of step <paramref name="k"/>: true when the dialogue stands at that step with its latch clear, so
    /// the caller runs the step's action now; with the latch set it tries to advance instead (<see cref="TryAdvance"/>).
    /// Called for k = 1, 2, ... in ascending order, so the step a Space press reaches shows its line in that frame.
    /// </summary>
    public static bool StepDue(int k, bool spacePressed, ref int subN, ref bool latch, ref bool youCanSkip)
    {
        if (subN != k)
        {
            return false;
        }
        if (!latch)
        {
            return true;
        }
        TryAdvance(spacePressed, ref subN, ref latch, ref youCanSkip);
        return false;
    }

    /// <summary>
    /// The end of a conversation that leaves its latch set: back to step 0, the player free, the subtitle off.
    /// The component's own end effects follow.
    /// </summary>
    public static void EndSteps(SceneObject subtitle, ref int subN, ref bool latch)
    {
        subN = 0;
        latch = true;
        FreePlayer();
        subtitle.SetActive(false);
    }

    /// <summary>
    /// The counters' end of a conversation: the subtitle and both speaker panels off, the done flag set, back to
    /// step 0 with the latch left clear for the next one. The movement gate is the caller's: the scare keeps the
    /// player frozen.
    /// </summary>
    public static void EndStepsHidingPanels(
        SceneObject subtitle, SceneObject playerPanel, SceneObject otherPanel, ref bool doneFlag, ref int subN)
    {
        subtitle.SetActive(false);
        playerPanel.SetActive(false);
        doneFlag = true;
        otherPanel.SetActive(false);
        subN = 0;
    }

    /// <summary>
    /// One line of a stepped dialogue: the speaking side's label, the subtitle panel, the panels switched to the
    /// speaker, the done flag, the log line and the skip gate's timer, in that order.
    /// </summary>
    public static void ShowLine(
        Component site,
        Label speakerLabel,
        string text,
        SceneObject subtitle,
        SceneObject playerPanel,
        SceneObject otherPanel,
        bool playerSpeaks,
        ref bool doneFlag)
    {
        speakerLabel.Text = text;
        subtitle.SetActive(true);
        playerPanel.SetActive(playerSpeaks);
        doneFlag = true;
        otherPanel.SetActive(!playerSpeaks);
        site.Log.Write(LineShownLog);
        ScheduleSkip(site);
    }

    /// <summary>
    /// The leaving half of a step whose latch is set: Space pressed this frame with the gate open closes the gate,
    /// clears the latch and moves to the next step. True when it moved.
    /// </summary>
    public static bool TryAdvance(bool spacePressed, ref int subN, ref bool latch, ref bool youCanSkip)
    {
        if (!spacePressed || !youCanSkip)
        {
            return false;
        }
        youCanSkip = false;
        latch = false;
        subN++;
        return true;
    }

    /// <summary>
    /// A gated line closed with Space once its gate is open: the player free, the subtitle off, the done flag set,
    /// the prompt off, the gate closed and the zone disarmed until the player walks out and back in.
    /// </summary>
    public static void CloseGatedLine(
        SceneObject subtitle, SceneObject prompt, ref bool doneFlag, ref bool youCanSkip, ref bool zoneFlag)
    {
        FreePlayer();
        subtitle.SetActive(false);
        doneFlag = true;
        prompt.SetActive(false);
        youCanSkip = false;
        zoneFlag = false;
    }

    /// <summary>
    /// A remark's line on E: the other character's panel off, the prompt off, the subtitle on, the player's panel
    /// switched to the speaker (and the other panel back on when the other character speaks), the text, the freeze.
    /// </summary>
    public static void ShowRemark(
        SceneObject otherPanel,
        SceneObject prompt,
        SceneObject subtitle,
        SceneObject playerPanel,
        Label speakerLabel,
        string text,
        bool playerSpeaks)
    {
        otherPanel.SetActive(false);
        prompt.SetActive(false);
        subtitle.SetActive(true);
        playerPanel.SetActive(playerSpeaks);
        if (!playerSpeaks)
        {
            otherPanel.SetActive(true);
        }
        speakerLabel.Text = text;
        FreezePlayer();
    }

    /// <summary>A line closed with Space where the zone stays armed: the subtitle off, the player free.</summary>
    public static void CloseLine(SceneObject subtitle)
    {
        subtitle.SetActive(false);
        FreePlayer();
    }

    /// <summary>
    /// A remark closed with Space: the subtitle off, the player free, and the zone disarmed until the player
    /// leaves and comes back. The prompt is left as it is.
    /// </summary>
    public static void CloseRemark(SceneObject subtitle, ref bool zoneFlag)
    {
        CloseLine(subtitle);
        zoneFlag = false;
    }

    /// <summary>A zone's standard arming: the flag and the prompt.</summary>
    public static void Arm(SceneObject prompt, ref bool zoneFlag)
    {
        zoneFlag = true;
        prompt.SetActive(true);
    }

    /// <summary>A zone's standard disarming on exit: the flag, and the prompt unless another zone sharing it still wants it.</summary>
    public static void Disarm(Component zone, SceneObject prompt, ref bool zoneFlag)
    {
        zoneFlag = false;
        SharedPrompt.Hide(zone, prompt);
    }
}
