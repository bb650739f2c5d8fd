/*
 * Plays the first shift from start to end through the engine's own triggers, keys and clicks,
 * where the FirstShift helpers report zone entries and list choices directly. Build describes the
 * scene, Harness loads it, WalkTo places the player's body in a zone, and text scripts do the
 * rest. The single test visits counter, seat and counter again. Each visit relies on the state
 * left by the one before, so the stages cannot be reordered.
 */
using System.Numerics;
using Overtime.Game.frontend;
using Overtime.Game.story;
using Overtime.Platform.Core;
using Overtime.Platform.Particles;
using Overtime.Platform.Physics;
using Overtime.Platform.Scenes;
using Overtime.Platform.Testing;
using Overtime.Platform.Ui;

namespace Overtime.Tests.Story;

/// <summary>
/// The counter and the seat as trigger volumes in one scene, the order list as a real button, and a player body
/// that the test walks from zone to zone; scripted keys and clicks play the first shift through.
/// </summary>
[Collection("Gates")]
public class FirstShiftSceneTests
{
    /// <summary>
    /// The zones are 3 units wide and 10 apart and the player is 0.5 wide, so the body is in one
    /// zone at a time, and in neither at Away.
    /// </summary>
    private static readonly Vector3 Away = new(0f, 0f, -30f);
    private static readonly Vector3 AtCounter = new(0f, 0f, 0f);
    private static readonly Vector3 AtSeat = new(10f, 0f, 0f);

    public FirstShiftSceneTests() => StoryRig.ResetGates();

    private static void Build(Scene s)
    {
        var player = s.CreateObject("Player");
        player.Tag = "Player";
        // Starting outside both zones means the first entry happens when the test asks for it.
        player.Transform.Position = Away;
        player.AddComponent(new BoxCollider { Size = new Vector3(0.5f, 1.8f, 0.5f), IsMoving = true });

        var ui = s.CreateObject("UI");
        ui.AddComponent<Canvas>();
        // Without a parent the panel goes under UI. The nesting forms the paths that lookups and
        // scripts use, such as "UI/ListUI/MungoPatty", so moving a panel breaks them.
        SceneObject Panel(string name, SceneObject? parent = null)
        {
            var o = s.CreateObject(name, parent ?? ui);
            o.AddComponent<UiRect>().Fill();
            return o;
        }
        var subtitle = Panel("Subtitle");
        var playerPanel = Panel("PlayerTextGB", subtitle);
        var talbotPanel = Panel("TalbotTextGB", subtitle);
        var playerText = Panel("PlayerText", playerPanel).AddComponent<Label>();
        var talbotText = Panel("TalbotText", talbotPanel).AddComponent<Label>();
        var list = Panel("ListUI");
        var mungo = Panel("MungoPatty", list);

        var counterObject = s.CreateObject("Counter");
        counterObject.Transform.Position = AtCounter;
        counterObject.AddComponent(new BoxCollider { Size = new Vector3(3f), IsTrigger = true });
        var counter = counterObject.AddComponent<TableCollider>();
        counter.Text01 = FirstShift.Text01;
        counter.Text02 = FirstShift.Text02;
        counter.Text03 = FirstShift.Text03;
        counter.Text05 = FirstShift.Text05;
        counter.Text06 = FirstShift.Text06;
        counter.Text07 = FirstShift.Text07;
        counter.Text08 = FirstShift.Text08;
        counter.Text09 = FirstShift.Text09;
        counter.Text10 = FirstShift.Text10;
        counter.Highlighter = s.CreateObject("Highlighter");
        counter.DoorHighlighter = s.CreateObject("DoorHighlighter");
        counter.TableHighlighter = s.CreateObject("TableHighlighter");
        counter.PlayerWantToExitt = s.CreateObject("PlayerWantToExitt");
        counter.Particel = s.CreateObject("Particel");
        var bubbles = s.CreateObject("Bubbles");
        bubbles.AddComponent<ParticleEmitter>().PlayOnStart = false;
        counter._BubbleParticles = bubbles.AddComponent<BubbleParticles>();
        counter.WarehouseTrigger = s.CreateObject("WarehouseTrigger");
        counter.E = Panel("E");
        counter.TalbotTextGameobject = talbotPanel;
        counter.ControllerCanvas = Panel("ControllerCanvas");
        counter.ListUI = list;
        counter.PlayerTextGB = playerPanel;
        counter.Subtitle = subtitle;
        counter.PlayerText = playerText;
        counter.TalbotText = talbotText;
        // The button reaches the counter by method name, and nameof makes a rename fail at compile
        // time. FirstShift.PlayOrder calls this same method without a button.
        mungo.AddComponent<UiButton>().ClickActions.Add(new UiAction(counter, nameof(TableCollider.MungoPattySelected)));

        var seatObject = s.CreateObject("Seat");
        seatObject.Transform.Position = AtSeat;
        seatObject.AddComponent(new BoxCollider { Size = new Vector3(3f), IsTrigger = true });
        counter.SitDownCollider = seatObject;
        var seat = seatObject.AddComponent<SitDownTrigger>();
        // Counter and seat switch the same highlight object here, so either one can undo what the
        // other did.
        seat.HighlightTable = counter.TableHighlighter;
        seat.blink = Panel("blink");
        seat.TalbotWantsTalk = s.CreateObject("TalbotWantsTalk");
        seat.FishTrigger = s.CreateObject("FishTrigger");
        seat.DeadFish = s.CreateObject("DeadFish");
        seat.NormalFish = s.CreateObject("NormalFish");
        seat.E = Panel("SeatE");
        seat.PlayerOB = player;
        seat.SitCam = s.CreateObject("SitCam");
        seat.Quenby = s.CreateObject("Quenby");
        seat.PressSpaceToStandUpUI = Panel("PressSpaceToStandUpUI");
        seat._TableCollider = counter;
    }

    private static GameHarness Harness()
    {
        var source = new DelegateSceneSource().Add("FirstShift", Build);
        var h = new GameHarness(source, "FirstShift");
        // Key presses must not move the player as well, because the test sets the position itself.
        h.Engine.Input.KeysDriveAxes = false;
        h.Load("FirstShift");
        h.Step();
        return h;
    }

    /// <summary>
    /// Jumps straight to the place with no path between. The two frames give physics time to notice
    /// the new overlap and report leaving the old zone and entering the new one.
    /// </summary>
    private static void WalkTo(GameHarness h, Vector3 place)
    {
        h.Find("Player").Transform.Position = place;
        h.Step(2);
    }

    [Fact]
    public void Scripted_input_plays_the_order_the_seat_and_the_way_to_the_warehouse_in_story_order()
    {
        var h = Harness();
        var counter = h.Get<TableCollider>("Counter");

        WalkTo(h, AtCounter);
        Assert.True(h.Find("UI/E").ActiveSelf);
        // The 0.5 waits outlast the 0.4 s skip gate, so each Space counts. The shorter 0.2 only
        // has to bring up the order list before the click on it.
        h.Run("""
            # speech set 1: Talbot, the order list, the player, Talbot
            press E
            wait 0.5
            press Space
            wait 0.2
            click UI/ListUI/MungoPatty
            wait 0.5
            press Space
            wait 0.5
            press Space
            wait 0.1
            """);
        Assert.True(counter.PlayerCanSit);
        Assert.Equal(1f, StoryRig.SpeedM);

        WalkTo(h, AtSeat);
        Assert.True(h.Find("UI/SeatE").ActiveSelf);
        // Waits for PlayerCanStandUp, which is also one of the log lines checked at the end, and
        // so does not depend on how long the fish scene takes.
        h.Run("""
            press E
            until PlayerCanStandUp 10
            hold Space 0.1
            wait 0.5
            """);
        // Standing up has moved the counter on to speech set 3, which the next visit plays.
        Assert.Equal(3, counter.SpeackN);
        Assert.True(h.Find("Player").ActiveSelf);

        WalkTo(h, AtCounter);
        Assert.True(h.Find("UI/E").ActiveSelf);
        // Text05 to Text10 make six lines. E shows the first, five presses of Space bring up the
        // others, and the sixth closes the last one.
        h.Run("""
            # speech set 3: six lines, then the way out
            press E
            wait 0.5
            press Space
            wait 0.5
            press Space
            wait 0.5
            press Space
            wait 0.5
            press Space
            wait 0.5
            press Space
            wait 0.5
            press Space
            wait 0.1
            """);

        Assert.Equal(0, counter.subN);
        Assert.True(counter.IsDone);
        Assert.True(h.Find("WarehouseTrigger").ActiveSelf);
        Assert.True(h.Find("DoorHighlighter").ActiveSelf);
        Assert.False(h.Find("UI/Subtitle").ActiveSelf);
        Assert.Equal(1f, StoryRig.SpeedM);
        // Hiding the subtitle does not clear its label, so the last line spoken can still be read
        // after the conversation is over.
        Assert.Equal(FirstShift.Text10, h.Get<Label>("UI/Subtitle/TalbotTextGB/TalbotText").Text);
        AssertInOrder(h.Lines, "PlayerInside", "Sit", "PlayerCanStandUp", "Stand|Up");
    }

    /// <summary>
    /// Passes if the expected lines occur in this order with anything between them. For expected A,
    /// B and lines A, x, B the index goes 1, 1, 2 and ends at the length. A line expected twice has
    /// to occur twice.
    /// </summary>
    private static void AssertInOrder(IReadOnlyList<string> lines, params string[] expected)
    {
        int at = 0;
        foreach (var line in lines)
        {
            // The length check comes first, so lines after the last match do not read past the end
            // of the array.
            if (at < expected.Length && line == expected[at])
            {
                at++;
            }
        }
        Assert.True(at == expected.Length, $"only the first {at} of [{string.Join(", ", expected)}] appear in order in: {string.Join(" | ", lines)}");
    }
}
