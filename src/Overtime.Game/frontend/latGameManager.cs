using Overtime.Platform.Core;
using Overtime.Platform.Input;

namespace Overtime.Game.frontend;

/// <summary>
/// The closing screen's exit dialogue. Holding an Alt key with Q, G, Z, O and P opens it (step 1, and back to
/// step 1 in every frame the keys stay held); Yes and No then walk the same four panels, and only Yes on the
/// last one quits. Before the combination has been held neither answer does anything.
/// </summary>
public class latGameManager : Component, IFrameHandler
{
    public SceneObject HoldBs = null!;

    public SceneObject AreUSureUWantToExit = null!;

    public SceneObject SoUAreNotSure = null!;

    public SceneObject ByNoUMenNo = null!;

    public SceneObject OkChill = null!;

    public int SpeackN;

    protected override void OnStart()
    {
        ShowCursor();
        AreUSureUWantToExit.SetActive(true);
        SoUAreNotSure.SetActive(false);
        ByNoUMenNo.SetActive(false);
        OkChill.SetActive(false);
    }

    public void OnFrame()
    {
        if ((Input.IsHeld(Key.LeftAlt) || Input.IsHeld(Key.RightAlt))
            && Input.IsHeld(Key.Q) && Input.IsHeld(Key.G) && Input.IsHeld(Key.Z) && Input.IsHeld(Key.O) && Input.IsHeld(Key.P))
        {
            ShowCursor();
            Log.Write("Are You Sure?");
            HoldBs.SetActive(false);
            AreUSureUWantToExit.SetActive(true);
            SpeackN = 1;
        }
    }

    public void Yes()
    {
        if (SpeackN == 4)
        {
            Engine.Scenes.Quit();
            return;
        }
        Next();
    }

    /// <summary>Walks the panels as Yes does, except that it never quits.</summary>
    public void No() => Next();

    private void Next()
    {
        switch (SpeackN)
        {
            case 1:
                SoUAreNotSure.SetActive(true);
                AreUSureUWantToExit.SetActive(false);
                SpeackN = 2;
                break;
            case 2:
                SoUAreNotSure.SetActive(false);
                ByNoUMenNo.SetActive(true);
                SpeackN = 3;
                break;
            case 3:
                OkChill.SetActive(true);
                ByNoUMenNo.SetActive(false);
                SpeackN = 4;
                break;
        }
    }

    private void ShowCursor()
    {
        Engine.Platform.CursorLocked = false;
        Engine.Platform.CursorVisible = true;
    }
}
