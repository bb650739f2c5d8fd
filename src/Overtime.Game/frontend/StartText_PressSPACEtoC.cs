using Overtime.Platform.Core;
using Overtime.Platform.Input;

namespace Overtime.Game.frontend;

/// <summary>
/// The intro's skip rule: Space goes on to the first shift, but only once 2 s have passed; earlier presses are
/// ignored, not remembered. The hint shows in the first frame skipping is open.
/// </summary>
public class StartText_PressSPACEtoC : Component, IFrameHandler
{
    public bool CanSkip;

    public SceneObject SkipUI = null!;

    private bool SpamStoper;

    protected override void OnStart()
    {
        CanSkip = false;
        CallLater("CanBeSkipd", 2f);
        SkipUI.SetActive(false);
    }

    public void OnFrame()
    {
        if (!CanSkip)
        {
            return;
        }
        if (!SpamStoper)
        {
            SkipUI.SetActive(true);
            SpamStoper = true;
        }
        if (Input.IsPressed(Key.Space))
        {
            StartTheGame();
        }
    }

    public void CanBeSkipd() => CanSkip = true;

    public void StartTheGame() => SceneTransition.LoadWithBreak(this, GameScenes.SampleScene);
}
