using Overtime.Platform.Scenes;

namespace Overtime.Game.frontend;

/// <summary>
/// The fourteen scenes of the night shift, in story order, named exactly as every loading site writes them.
/// Two names end in a blank and "1". A transition requests the load, then performs the advert break in the same
/// handler, then its own post-steps (see <see cref="SceneTransition"/>).
/// </summary>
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
