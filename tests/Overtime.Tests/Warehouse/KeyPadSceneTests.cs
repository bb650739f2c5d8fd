/*
 * Loads a keypad room from its JSON fixture and plays it with scripted key presses, so the scene
 * data, the component and the door it refers to are tested together. Harness checks the scene file
 * before loading it, and the test then dials 1234 in two runs, stopping one press short to see
 * that nothing opens early.
 */
using Overtime.Game.doors;
using Overtime.Game.warehouse;
using Overtime.Platform.Data;
using Overtime.Platform.Scenes;
using Overtime.Platform.Testing;

namespace Overtime.Tests.Warehouse;

/// <summary>The keypad in a scene read from its file, worked through the harness with scripted keys.</summary>
[Collection("Gates")]
public class KeyPadSceneTests
{
    private const string SceneName = "KeypadRoom";

    public KeyPadSceneTests() => WarehouseRig.ResetGates();

    private static GameHarness Harness()
    {
        var folder = Path.Combine(AppContext.BaseDirectory, "fixtures", "warehouse");
        var source = new JsonSceneSource(folder, new SceneCatalogue([SceneName]), TypeRegistry.Of(typeof(KeyPad)));
        var faults = source.Check(SceneName);
        // Stops here with the list of scene faults, which says more than a later failed lookup
        // would.
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        var h = new GameHarness(source.Catalogue, source);
        h.Load(SceneName);
        return h;
    }

    [Fact]
    public void Turning_the_dials_to_the_code_with_TYU_and_I_unlocks_the_door()
    {
        var h = Harness();
        var pad = h.Get<KeyPad>("KeyPad");
        var door = h.Get<SmartDoor>("StoreDoor");

        h.Run("""
            wait 0.1
            # 1 2 3 4, from 0 0 0 0
            press T
            press Y
            press Y
            press U
            press U
            press U
            press I
            press I
            press I
            wait 0.1
            """, maxSeconds: 5f);
        // Nine presses so far, 1 + 2 + 3 + 3, leave the last dial one short; the tenth completes
        // 1234 and brings the click count to 10.
        Assert.Equal(1233, pad.CodeValue);
        Assert.False(h.Contains("UnLocked!!"));
        Assert.False(pad.IsUnlocked);
        Assert.True(door.DoorIsLocked);

        h.Run("""
            press I
            until "UnLocked!!" 0.5
            """, maxSeconds: 5f);

        Assert.True(pad.IsUnlocked);
        Assert.Equal(1234, pad.CodeValue);
        Assert.False(door.DoorIsLocked);
        Assert.True(h.Find("Ui/KeysHint").ActiveSelf);
        Assert.Equal(10, pad.ClickSound.PlayCount);
        Assert.Empty(h.Engine.Faults);
    }
}
