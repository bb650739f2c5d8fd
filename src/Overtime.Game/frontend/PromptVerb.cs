using System.Reflection;
using Overtime.Platform.Core;
using Overtime.Platform.Ui;

namespace Overtime.Game.frontend;

/// <summary>
/// Names the action on the shared interaction prompt: "talk" at the counter, "sit" by the seat, "take" at the
/// patty, "open" at a door. When the prompt first shows it finds every zone of the scene that shows it (a scene
/// object field pointing at the prompt) and, while shown, takes the word of the zone nearest the player; a zone
/// of a kind it does not know keeps "interact".
/// </summary>
public class PromptVerb : Component, IFrameHandler
{
    public const string Default = "interact";

    private static readonly Dictionary<string, string> Verbs = new(StringComparer.Ordinal)
    {
        ["TableCollider"] = "talk", ["TableColliderLevel3"] = "talk", ["TriggerGimlet"] = "talk",
        ["Thankyou"] = "talk", ["GimletFolowPlayerManager"] = "talk",
        ["SitDownTrigger"] = "sit", ["SitDownTriggerLevel3"] = "sit",
        ["PattyPickUp"] = "take", ["PickUpTool"] = "take", ["TablePickUpBread"] = "take",
        ["KitchenTableGaz"] = "cook",
        ["DoorTrigger"] = "open", ["exitingTheWearhouse"] = "open", ["collider3ExitingDoor"] = "open",
        ["ExitWarehouse"] = "open", ["Collider2CheckIfAllDone"] = "open", ["ValetDoor"] = "open",
        ["checkIfEverythingIsDone"] = "open", ["Collider1"] = "open", ["ColliderSaySomething"] = "open",
        ["computerRoomSystem"] = "use", ["KeyPad"] = "use", ["Windows98"] = "use",
        ["FishWhentSleep"] = "look", ["FishCollider"] = "look", ["BloodOnDoor"] = "look", ["WhyIsThereBlood"] = "look",
        ["BoxTrigger"] = "look", ["TriggerDoorManBreathing"] = "look", ["PlayerWantToExit"] = "look",
    };

    /// <summary>The prompt's word.</summary>
    public Label Text = null!;

    private readonly List<(SceneObject Zone, string Verb)> _zones = [];
    private SceneObject? _player;

    /// <summary>The word for a kind of zone.</summary>
    public static string VerbFor(string componentType) => Verbs.GetValueOrDefault(componentType, Default);

    protected override void OnStart()
    {
        _player = Scene.FindWithTag("Player");
        var all = new List<Component>();
        Scene.FindAll(all);
        foreach (var c in all)
        {
            foreach (var f in c.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
            {
                if (f.FieldType == typeof(SceneObject) && ReferenceEquals(f.GetValue(c), Owner))
                {
                    _zones.Add((c.Owner, VerbFor(c.GetType().Name)));
                    break;
                }
            }
        }
        OnFrame();
    }

    public void OnFrame()
    {
        if (_player is null || _zones.Count == 0)
        {
            return;
        }
        var at = _player.Transform.Position;
        string verb = Default;
        float best = float.MaxValue;
        for (int i = 0; i < _zones.Count; i++)
        {
            var (zone, word) = _zones[i];
            if (!zone.ActiveInHierarchy)
            {
                continue;
            }
            float d = (zone.Transform.Position - at).LengthSquared();
            if (d < best)
            {
                best = d;
                verb = word;
            }
        }
        if (!ReferenceEquals(Text.Text, verb))
        {
            Text.Text = verb;
        }
    }
}
