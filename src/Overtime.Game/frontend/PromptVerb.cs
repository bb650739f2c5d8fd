using System.Collections.Concurrent;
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

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Fields = new();

    private readonly List<(SceneObject Zone, string Verb)> _zones = [];
    private readonly List<Component> _all = [];
    private SceneObject? _player;

    /// <summary>The word for a kind of zone.</summary>
    public static string VerbFor(string componentType) => Verbs.GetValueOrDefault(componentType, Default);

    // Zones switched on later (the seat after the first talk) have their components only once they are live,
    // so the zones are looked for each time the prompt shows.
    protected override void OnEnabled()
    {
        _zones.Clear();
        _all.Clear();
        Scene.FindAll(_all);
        foreach (var c in _all)
        {
            foreach (var f in ObjectFields(c.GetType()))
            {
                if (ReferenceEquals(f.GetValue(c), Owner))
                {
                    _zones.Add((c.Owner, VerbFor(c.GetType().Name)));
                    break;
                }
            }
        }
        _all.Clear();
    }

    private static FieldInfo[] ObjectFields(Type type)
    {
        return Fields.GetOrAdd(type, static t => Array.FindAll(t.GetFields(BindingFlags.Public | BindingFlags.Instance), f => f.FieldType == typeof(SceneObject)));
    }

    public void OnFrame()
    {
        // The body may be switched off while the scene opens (the wake-up): looked for until found.
        if (!_player.IsPresent() || !_player!.ActiveInHierarchy)
        {
            _player = Scene.FindWithTag("Player");
        }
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
