/*
 * Builds a warehouse scene whose cell, tool, thanks zone, safe and exit door refer to one another,
 * then plays it through simulated key presses and elapsed time. Build comes first, because the
 * other methods work on the rig and the components it stores. Do maps a letter to a visit to one
 * zone, and a visit enters the zone, presses E, skips the conversation and leaves. TryTheDoor then
 * reports whether the exit door is open. Progress carries over from step to step in the scene
 * itself, so the order of the letters matters.
 */
using Overtime.Game.doors;
using Overtime.Game.story;
using Overtime.Game.warehouse;
using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Physics;
using Overtime.Tests.Rooms;

namespace Overtime.Tests.Warehouse;

/// <summary>
/// The rescue scene: the cell, the tool, the thanks zone (off until the lock breaks), the safe keypad and the
/// task-locked exit door, all on the rig's shared subtitle panels.
/// </summary>
internal sealed class RescueFixture
{
    public WarehouseRig Rig = null!;
    public TriggerGimlet Cell = null!;
    public PickUpTool Tool = null!;
    public Thankyou Thanks = null!;
    public KeyPad Safe = null!;
    public checkIfEverythingIsDone Door = null!;

    public Panels P => Rig.Panels;

    public static RescueFixture Build()
    {
        var f = new RescueFixture();
        // The callback works on r because f.Rig is assigned only once Create has returned. The
        // zones are added before the wiring, since cell, tool and thanks point at each other.
        f.Rig = WarehouseRig.Create(r =>
        {
            var p = r.Panels;
            var cell = f.Cell = r.Add<TriggerGimlet>("Cell");
            var tool = f.Tool = r.Add<PickUpTool>("ToolPlace");
            var thanks = f.Thanks = r.Add<Thankyou>("ThanksZone", active: false);

            // Fills Text01 to Text07 by reflection, so i = 3 puts "G3" in Text03. The names are
            // built at run time: renaming a field still compiles, but GetField then returns null
            // and this line throws.
            for (int i = 1; i <= 7; i++)
            {
                typeof(TriggerGimlet).GetField($"Text0{i}")!.SetValue(cell, $"G{i}");
            }
            cell._PickUpTool = tool;
            // Takes the scene object, not the component, unlike the tool reference above.
            cell.Thankyou = thanks.Owner;
            cell.NormalGimlet = r.Obj("NormalGimlet");
            cell.AnimGimlet = r.Obj("AnimGimlet");
            cell.oldLock = r.Obj("oldLock");
            cell.oldDoor = r.Obj("oldDoor");
            cell.newLock = r.Obj("newLock");
            cell.newDoor = r.Obj("newDoor");
            cell.ShatterSound = r.Sound("Shatter");
            cell.ToolAnimation = r.Animator("ToolAnimation");
            cell.E = p.E;
            cell.Subtitle = p.Subtitle;
            cell.PlayerText = p.PlayerText;
            cell.PlayerTextGB = p.PlayerTextGB;
            cell.TalbotTextGB = p.TalbotTextGB;
            cell.TalbotText = p.TalbotText;

            tool.Text01 = "Tool";
            tool._TriggerGimlet = cell;
            tool.PickUpSound = r.Sound("PickUp");
            tool.ToolOnPlayerHand = r.Obj("ToolInHand");
            tool.Tool = r.Obj("Tool");
            // The tool has a prompt of its own, while the cell uses the shared p.E.
            tool.E = r.Obj("ToolPrompt", active: false);
            tool.Subtitle = p.Subtitle;
            tool.PlayerText = p.PlayerText;
            tool.PlayerTextGB = p.PlayerTextGB;
            tool.TalbotTextGB = p.TalbotTextGB;

            for (int i = 1; i <= 6; i++)
            {
                typeof(Thankyou).GetField($"Text0{i}")!.SetValue(thanks, $"T{i}");
            }
            thanks.OldGimletTrigger = cell.Owner;
            thanks.Gimlet = r.Obj("Gimlet");
            thanks.FollowingGimlet = r.Obj("FollowingGimlet", active: false);
            thanks.ThankYouTrigger = r.Obj("ThankYouTrigger");
            thanks.E = r.Obj("ThanksPrompt", active: false);
            thanks.Subtitle = p.Subtitle;
            thanks.PlayerText = p.PlayerText;
            thanks.PlayerTextGB = p.PlayerTextGB;
            thanks.TalbotTextGB = p.TalbotTextGB;
            thanks.TalbotText = p.TalbotText;

            var wake = r.Add<wakeUpManager>("WakeUp");
            wake.DebugMode = true;
            wake.Player = r.Obj("SpawnedPlayer");
            wake.SleepingCam = r.Obj("SleepingCam");
            wake.Keys = r.Obj("KeysHint", active: false);
            var safe = f.Safe = r.Add<KeyPad>("Safe");
            safe.IsSafeVallet = true;
            safe.Password = -1;
            safe.Text01 = "Safe";
            safe._Thankyou = thanks;
            safe.ComputerRoomSmartDoor = RoomFixture.Door(r, "ComputerRoomDoor");
            safe.ClickSound = r.Sound("Click");
            safe.UnLockedSound = r.Sound("Unlocked");
            safe.E = r.Obj("SafePrompt", active: false);
            safe.Subtitle = p.Subtitle;
            safe.PlayerText = p.PlayerText;
            safe.PlayerTextGB = p.PlayerTextGB;
            safe.TalbotTextGB = p.TalbotTextGB;
            safe.D1 = r.Obj("D1");
            safe.D2 = r.Obj("D2");
            safe.D3 = r.Obj("D3");
            safe.D4 = r.Obj("D4");

            var door = f.Door = RoomFixture.TaskDoor(r, "ExitDoor");
            // These are the same instances that Do visits, so the door sees the progress made on
            // them.
            door._PickUpTool = tool;
            door._Thankyou = thanks;
            door.DoorIsLocked = true;
        });
        f.Rig.Step();
        return f;
    }

    /// <summary>Presses Space once each skip gate has opened, until the conversation has closed its panel.</summary>
    public void TalkToTheEnd()
    {
        // The cap of 12 presses turns a conversation that never closes into a failed assertion
        // instead of an endless loop. A panel that is already closed passes without a key press,
        // which is how a visit with no conversation succeeds.
        for (int i = 0; i < 12 && P.Subtitle.ActiveSelf; i++)
        {
            Rig.Seconds(Dialogue.SkipDelay);
            Rig.Press(Key.Space);
        }
        Assert.False(P.Subtitle.ActiveSelf);
    }

    /// <summary>Walks into the zone, presses E, talks to the end (or closes the remark) and walks out.</summary>
    public void Visit(ITriggerHandler zone)
    {
        Rig.Enter(zone);
        Rig.Press(Key.E);
        TalkToTheEnd();
        Rig.Leave(zone);
    }

    /// <summary>One step of the rescue chain by its letter.</summary>
    public void Do(char step)
    {
        // Letters name steps, not zones: "abcd" visits the cell, the tool, the cell again and then
        // the thanks zone.
        switch (step)
        {
            case 'a':
            case 'c':
                Visit(Cell);
                // The lock's thanks zone comes up a second later.
                Rig.Seconds(1.1f);
                break;
            case 'b':
            case 'e':
                Visit(Tool);
                break;
            case 'd':
                // Visit also succeeds when no panel opens, so the zone is checked here to be
                // active first.
                Assert.True(Thanks.Owner.ActiveSelf);
                Visit(Thanks);
                break;
            case 'f':
                Visit(Safe);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(step));
        }
    }

    /// <summary>Tries the exit door: two presses at most (the first may only unlock). True when it opened.</summary>
    public bool TryTheDoor()
    {
        Rig.Enter(Door._Collider1);
        Rig.Press(Key.E);
        // With a panel open, Space is pressed once and E is not repeated. Without one, a door
        // still closed gets the second E, and a door opened by the first press gets no further
        // key.
        if (P.Subtitle.ActiveSelf)
        {
            Rig.Press(Key.Space);
        }
        else if (!Door.isOpen)
        {
            Rig.Press(Key.E);
        }
        // The player is still inside the door's collider here, as nothing calls Leave.
        return Door.isOpen;
    }
}
