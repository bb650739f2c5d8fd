using Overtime.Game.player;
using Overtime.Platform.Core;
using Overtime.Platform.Options;

namespace Overtime.Game.frontend;

/// <summary>
/// The menu's Continue sign: shown only when a scene has been reached before; a click loads that scene (with an
/// advert break, like every scene change) with the story flags it was reached with. On a second play, with the
/// short start on, Space or a click during the menu's long start sequence goes straight to the intro.
/// </summary>
public class ContinueGame : Component, IFrameHandler
{
    /// <summary>The Continue sign, hidden when there is nothing to continue.</summary>
    public SceneObject? Sign;

    /// <summary>The menu whose start sequence a second play may cut short.</summary>
    public MainMenuUiControler? Menu;

    private bool _skipped;

    public bool CanContinue => Engine.Options.LastScene.Length > 0 && Engine.Scenes.Catalogue.Contains(Engine.Options.LastScene);

    protected override void OnStart()
    {
        if (Sign.IsPresent())
        {
            Sign!.SetActive(CanContinue);
        }
    }

    public void Continue()
    {
        if (!CanContinue || _skipped)
        {
            return;
        }
        _skipped = true;
        ContinuePoint.Restore(Engine.Options.LastSceneState);
        FirstPersonController.SpeedM = 1f;
        SceneTransition.LoadWithBreak(this, Engine.Options.LastScene);
    }

    public void OnFrame()
    {
        // The sequence has begun once its black bars show.
        if (_skipped || !Menu.IsPresent() || !Menu!.DownSC.IsPresent() || !Menu.DownSC.ActiveSelf)
        {
            return;
        }
        var o = Engine.Options;
        if (!o.IsOn(Option.ShortStart) || !o.IsOn(Option.IntroSeen))
        {
            return;
        }
        if (Input.IsPressed(Platform.Input.Key.Space) || Input.IsPressed(Platform.Input.Key.Escape) || Input.IsPressed(Platform.Input.Key.MouseLeft))
        {
            _skipped = true;
            Menu.GoNextLevel();
        }
    }
}
