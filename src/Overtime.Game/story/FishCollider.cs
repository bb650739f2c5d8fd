using Overtime.Platform.Core;
using Overtime.Platform.Physics;
using Overtime.Platform.Ui;

namespace Overtime.Game.story;

/// <summary>
/// The talking fish: its line is up while the player stands near it, with no prompt, no key and no freeze.
/// </summary>
public class FishCollider : Component, ITriggerHandler
{
    public string Text01 = "";
    public SceneObject RelaxedFish = null!;
    public SceneObject CrazyFish = null!;
    public SceneObject Subtitle = null!;
    public Label FishText = null!;
    public SceneObject TextGameobject = null!;
    public SceneObject SpaceToSkip = null!;

    protected override void OnStart()
    {
        CrazyFish.SetActive(false);
        RelaxedFish.SetActive(true);
        Subtitle.SetActive(false);
        TextGameobject.SetActive(false);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.Tag == "Player")
        {
            CrazyFish.SetActive(true);
            RelaxedFish.SetActive(false);
            Subtitle.SetActive(true);
            TextGameobject.SetActive(true);
            FishText.Text = Text01;
            // Nothing to skip: the line goes when the player does.
            SpaceToSkip.SetActive(false);
            Log.Write("Spaming?");
        }
    }

    public void OnTriggerLeave(Collider other)
    {
        if (other.Tag == "Player")
        {
            CrazyFish.SetActive(false);
            RelaxedFish.SetActive(true);
            Subtitle.SetActive(false);
            TextGameobject.SetActive(false);
            SpaceToSkip.SetActive(true);
        }
    }
}
