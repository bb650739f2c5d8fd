using Overtime.Platform.Scenes;

namespace Overtime.Game.frontend;

/// <summary>
/// The scene catalogue: the fourteen scenes of the night shift, in story order, named exactly as every loading
/// site writes them (two names end in a blank and "1"). There is no scene manager; each change of scene is made by
/// the one story component that knows the story has moved on.
/// </summary>
/// <remarks>
/// <para>
/// The transition sequence, the same at every site: the component's own pre-steps (a fade, a gate closed, the
/// delayed calls that lead up to it); the load request; the advert break, in the same handler right after the
/// request; then the site's post-steps (gate writes, its done flag). A load takes effect at the end of the frame,
/// so the post-steps still run in the old scene and the new scene starts with whatever they wrote. Only the advert
/// manager's object, the process-wide gates and flags and the platform state (master volume, time scale, cursor,
/// quality level) outlive a load; everything else, pending delayed calls and routines included, goes with its
/// scene. <see cref="SceneTransition.LoadWithBreak"/> is the one way to do the request and the break.
/// </para>
/// <para>
/// The transitions, by the scene they lead to:
/// <list type="bullet">
/// <item>"StartStoryB": the main menu's start sequence, 18.2 s after Start (MainMenuUiControler.GoNextLevel).</item>
/// <item>"SampleScene": Space on the intro text once 2 s have passed (StartText_PressSPACEtoC).</item>
/// <item>"Warehouse": the first shift's warehouse door (DoorTrigger); the restart after the trap (JumpscareManager).</item>
/// <item>"level3": the warehouse exit while the patty is carried (ExitWarehouse).</item>
/// <item>"Warehouse2": the end of the kitchen shift's scare (TableColliderLevel3).</item>
/// <item>"Warehouse3": the valet door (ValetDoor) or the safe keypad (KeyPad).</item>
/// <item>"AnimationChaseScene": the Ogmund keypad (KeyPad).</item>
/// <item>"Warehouse4": the end of the chase cutscene (AnimationManager); the restart after a capture (enemy).</item>
/// <item>"EndAnimationWarehouse": the chase's main exit (EndTrigger).</item>
/// <item>"EndAnimationWarehouse 1": 13 s into the first death cutscene (playDeathSound).</item>
/// <item>"AnimationChaseScene 1": the fade of the Ogmund cutscene, 1.3 s on (OgmundAnimationManager).</item>
/// <item>"EndUiAnimations": the end of either ending (EndDeathAnimationManager, OgmundAnimationManager2).</item>
/// <item>"LastGameUI": the end titles' last event (GoLastGame).</item>
/// <item>"MainMenu": the closing screen's Play button (StartFinish).</item>
/// </list>
/// The game ends itself in three places only: the menu's Exit, the settings screen's back action and the last
/// Yes of the closing screen's exit dialogue. Which scene opens first is the app's choice; it is "MainMenu".
/// </para>
/// </remarks>
public static class GameScenes
{
    public const string MainMenu = "MainMenu";
    public const string StartStoryB = "StartStoryB";
    public const string SampleScene = "SampleScene";
    public const string Warehouse = "Warehouse";
    public const string level3 = "level3";
    public const string Warehouse2 = "Warehouse2";
    public const string Warehouse3 = "Warehouse3";
    public const string AnimationChaseScene = "AnimationChaseScene";
    public const string Warehouse4 = "Warehouse4";
    public const string EndAnimationWarehouse = "EndAnimationWarehouse";
    public const string EndAnimationWarehouse1 = "EndAnimationWarehouse 1";
    public const string EndUiAnimations = "EndUiAnimations";
    public const string AnimationChaseScene1 = "AnimationChaseScene 1";
    public const string LastGameUI = "LastGameUI";

    public static readonly IReadOnlyList<string> All =
    [
        MainMenu, StartStoryB, SampleScene, Warehouse, level3, Warehouse2, Warehouse3, AnimationChaseScene,
        Warehouse4, EndAnimationWarehouse, EndAnimationWarehouse1, EndUiAnimations, AnimationChaseScene1, LastGameUI,
    ];

    public static SceneCatalogue Catalogue { get; } = new(All);
}
