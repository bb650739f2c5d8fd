using System.Numerics;
using Overtime.Game.doors;
using Overtime.Game.frontend;
using Overtime.Game.player;
using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Physics;
using Overtime.Platform.Testing;
using Overtime.Platform.Ui;
using Overtime.Tests.Playthroughs;

namespace Overtime.Tests.Doors;

/// <summary>
/// Every door of every scene file, looked at from a step in front of its leaf: the description panel names it,
/// and one E press (the look and the door zone both see it) operates it once.
/// </summary>
[Collection("Gates")]
public class SceneDoorLookTests
{
    /// <summary>How far in front of the leaf the player stands: inside the door zone, within the look's reach.</summary>
    private const float Step = 1f;

    public static TheoryData<string> Scenes() => [.. GameScenes.All];

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Every_door_shows_its_description_and_one_E_press_operates_it_once(string scene)
    {
        var game = Playthrough.Start(scene, steering: false);
        game.Step();
        // A scene that opens on the player asleep wakes him after a while.
        game.TryStepUntil(() => game.Scene.FindFirst<PlayerInteraction>() is not null, 30f);
        var look = game.Scene.FindFirst<PlayerInteraction>();
        var doors = Doors(game.Scene);
        if (look is null)
        {
            Assert.True(doors.Count == 0, $"{scene} has doors but no player to look at them");
            return;
        }

        foreach (var door in doors)
        {
            string where = $"{scene}: {((Component)door).Owner.Path}";
            var leaf = Leaf((Component)door);
            Assert.True(leaf is not null, where + " has no solid leaf to look at");
            StandBefore(game, look, (Component)door, leaf!);
            game.Step(2);

            Assert.True(look.interactionUI.ActiveSelf, where + ": looking at the leaf shows no description");
            Assert.Equal(door.GetDescription(), look.interactionText.Text);

            bool wasOpen = IsOpen(door);
            bool opens = !Locked(door);
            game.Press(Key.E).Step(2);
            Assert.True(IsOpen(door) == (opens ? !wasOpen : wasOpen), $"{where}: one E press left it {(IsOpen(door) ? "open" : "closed")}");
            if (opens)
            {
                Assert.Equal(door.GetDescription(), look.interactionText.Text);
            }
        }
    }

    [Fact]
    public void The_doors_named_in_play_are_all_found()
    {
        var expected = new Dictionary<string, string[]>
        {
            ["SampleScene"] = ["RestroomDoor", "StaffDoor"],
            ["Warehouse"] = ["Doors/StairsDoor", "Doors/ColdDoor"],
            ["Warehouse2"] = ["Doors/BigRoomDoor", "Doors/ExitDoor", "Doors/SmallRoomDoor", "Doors/OfficeDoor"],
            ["level3"] = ["Doors/KitchenDoor"],
        };
        foreach (var (scene, paths) in expected)
        {
            var game = Playthrough.Start(scene, steering: false);
            game.Step();
            var found = Doors(game.Scene).Select(d => ((Component)d).Owner.Path).ToList();
            foreach (var path in paths)
            {
                Assert.Contains(path, found);
            }
        }
    }

    /// <summary>The live doors of the scene.</summary>
    private static List<IInteractable> Doors(Scene scene)
    {
        var all = new List<IInteractable>();
        scene.FindAll(all);
        return all.Where(d => d is Component { IsActiveAndEnabled: true }).ToList();
    }

    /// <summary>The first solid collider under the door: its swinging leaf.</summary>
    private static Collider? Leaf(Component door)
    {
        var colliders = new List<Collider>();
        door.Owner.GetComponentsInChildren(colliders);
        return colliders.FirstOrDefault(c => !c.IsTrigger && c.IsActiveAndEnabled);
    }

    /// <summary>The player a step in front of the leaf, eyes level, facing it.</summary>
    private static void StandBefore(GameHarness game, PlayerInteraction look, Component door, Collider leaf)
    {
        var player = look.Owner;
        var forward = door.Transform.Forward;
        var centre = leaf.Transform.Position;
        var eye = look.mainCam.Transform.Position - player.Transform.Position;
        var stand = new Vector3(centre.X, door.Transform.Position.Y + 1.6f, centre.Z) + (forward * Step);
        player.Transform.Position = stand - eye;
        player.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(-forward.X, -forward.Z));
    }

    private static bool IsOpen(IInteractable door) => door switch
    {
        SmartDoor d => d.isOpen,
        checkIfEverythingIsDone d => d.isOpen,
        _ => throw new InvalidOperationException("an unknown door " + door.GetType().Name),
    };

    private static bool Locked(IInteractable door) => door switch
    {
        SmartDoor d => d.IsLocked || d.DoorIsLocked,
        checkIfEverythingIsDone d => d.IsLocked || d.DoorIsLocked,
        _ => throw new InvalidOperationException("an unknown door " + door.GetType().Name),
    };
}
