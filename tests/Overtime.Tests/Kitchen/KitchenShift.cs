/*
 * Builds one kitchen scene for tests and plays parts of the shift on it. Create wires the counter,
 * seat, stove and bread table to shared objects, so one subtitle, one player text and one door
 * show the work of several of them, then steps once and returns the kitchen. TakeErrand,
 * MakeBurger, GetSentToSeat and SitAndEat follow the story and are meant to run in that order for
 * a full shift. They are made mostly of two moves: UseAgain for E at a zone and Next for closing a
 * line.
 */
using Overtime.Game.doors;
using Overtime.Game.kitchen;
using Overtime.Platform.Animation;
using Overtime.Platform.Audio;
using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Physics;
using Overtime.Platform.Ui;
using Overtime.Tests.Story;

namespace Overtime.Tests.Kitchen;

/// <summary>The kitchen shift's counter, eating seat, stove and bread table, wired to one kitchen door.</summary>
internal sealed class KitchenShift
{
    /// <summary>
    /// Private because the properties are null until Create has filled them.
    /// </summary>
    private KitchenShift()
    {
    }

    public StoryRig Rig { get; private set; } = null!;

    public TableColliderLevel3 Counter { get; private set; } = null!;

    public SitDownTriggerLevel3 Seat { get; private set; } = null!;

    public KitchenTableGaz Stove { get; private set; } = null!;

    public TablePickUpBread Bread { get; private set; } = null!;

    public SmartDoor Door { get; private set; } = null!;

    public SoundSource Music { get; private set; } = null!;

    public SoundSource Bing { get; private set; } = null!;

    public Animator Shake { get; private set; } = null!;

    public SceneObject Subtitle { get; private set; } = null!;

    public SceneObject PlayerPanel { get; private set; } = null!;

    public SceneObject TalbotPanel { get; private set; } = null!;

    public Label PlayerText { get; private set; } = null!;

    public Label TalbotText { get; private set; } = null!;

    public static string Line(int n) => $"line {n:00}";

    public static KitchenShift Create()
    {
        var k = new KitchenShift();
        // k exists before the rig so that the callback can fill its properties; Rig itself is
        // assigned only when StoryRig.Create returns, so the callback uses its own parameter.
        k.Rig = StoryRig.Create(rig =>
        {
            k.Subtitle = rig.Obj("Subtitle", active: false);
            k.PlayerPanel = rig.Obj("PlayerTextGB");
            k.TalbotPanel = rig.Obj("TalbotTextGB");
            k.PlayerText = rig.Label("PlayerText");
            k.TalbotText = rig.Label("TalbotText");

            var doorObject = rig.Obj("KitchenDoor");
            k.Door = doorObject.AddComponent<SmartDoor>();
            k.Door.pivot = doorObject;
            k.Door.player = rig.Body;
            k.Door.OpeningDoorSound = doorObject.AddComponent<SoundSource>();
            k.Door.LockedDoorSound = doorObject.AddComponent<SoundSource>();
            k.Door.DoorIsLocked = true;

            var c = rig.Add<TableColliderLevel3>("Counter");
            k.Counter = c;
            for (int n = 1; n <= 14; n++)
            {
                // Reflection fills Text01 to Text14 in one loop. GetField finds public fields
                // only, and a renamed one gives null, which fails here with a
                // NullReferenceException.
                typeof(TableColliderLevel3).GetField($"Text{n:00}")!.SetValue(c, Line(n));
            }
            c.SitHighlighter = rig.Obj("SitHighlighter");
            c.TableHighlighter = rig.Obj("TableHighlighter", active: false);
            c.KitchenDoorHighlighter = rig.Obj("KitchenDoorHighlighter");
            c.GazHighlighter = rig.Obj("GazHighlighter");
            c.PlayerTextGB = k.PlayerPanel;
            c.JumpScareUI = rig.Obj("JumpScareUI");
            c.MungoHead = rig.Obj("MungoHead");
            c.TableCamGB = rig.Obj("TableCamGB");
            c.PlayerGB = rig.Body;
            c.MrMungo = rig.Obj("MrMungo");
            c.Subtitle = k.Subtitle;
            c.E = rig.Obj("CounterE");
            c.TalbotTextGameobject = k.TalbotPanel;
            c.PlayerText = k.PlayerText;
            c.TalbotText = k.TalbotText;
            k.Music = rig.Sound("Music");
            c.BackGroundMusic = k.Music;
            k.Shake = rig.Obj("CamShake").AddComponent<Animator>();
            c.CamShake = k.Shake;
            c._SmartDoor = k.Door;

            var seatObject = rig.Obj("Seat");
            c.SitDownCollider = seatObject;
            var s = seatObject.AddComponent<SitDownTriggerLevel3>();
            k.Seat = s;
            s.Text01 = "That was good.";
            s.SitHighlighter = c.SitHighlighter;
            s.TableHighlighter = c.TableHighlighter;
            s._TableCollider = c;
            s.BubbleGameobject = rig.Obj("Bubbles");
            s.Subtitle = k.Subtitle;
            s.PlayerText = k.PlayerText;
            s.PlayerTextGB = k.PlayerPanel;
            s.PlayerBurger = rig.Obj("PlayerBurger");
            s.BurgerOnHand = rig.Obj("BurgerOnHand");
            s.BurgerEat = rig.Obj("BurgerEat");
            s.HoldE = rig.Obj("HoldE", active: false);
            s.E = rig.Obj("SeatE", active: false);
            s.PlayerOB = rig.Body;
            s.SitCam = rig.Obj("SitCam");
            s.PressSpaceToStandUpUI = rig.Obj("PressSpaceToStandUpUI");

            var g = rig.Add<KitchenTableGaz>("Stove");
            k.Stove = g;
            // Each text is named after the state in which the stove shows it, so a test can tell
            // from the subtitle which branch ran.
            g.Text01 = "cooked, no bun";
            g.Text02 = "cooking, bun in hand";
            g.Text03 = "cooking, no bun";
            g.GazHighlighter = c.GazHighlighter;
            g.BreadHighlighter = rig.Obj("BreadHighlighter");
            g._SmartDoor = k.Door;
            k.Bing = rig.Sound("Bing");
            g.bingsound = k.Bing;
            g.Subtitle = k.Subtitle;
            g.PlayerTextGameobject = k.PlayerPanel;
            g.PlayerText = k.PlayerText;
            g.E = rig.Obj("StoveE", active: false);
            g.PlayerPatty = rig.Obj("PlayerPatty", active: false);
            g.NewPlayerPatty = rig.Obj("NewPlayerPatty");
            g.OtherPatty = rig.Obj("OtherPatty");

            var b = rig.Add<TablePickUpBread>("BreadTable");
            k.Bread = b;
            b.Text01 = "bun in hand, patty on the stove";
            b.Text02 = "raw patty in hand";
            b.BreadHighlighter = g.BreadHighlighter;
            b.DoorHighlighter = rig.Obj("DoorHighlighter", active: false);
            b._TableCollider = c;
            b._SmartDoor = k.Door;
            b.E = rig.Obj("BreadE", active: false);
            b.PlayerFirstBread = rig.Obj("PlayerFirstBread");
            b.PlayerSecondBread = rig.Obj("PlayerSecondBread");
            b.SmallBread = rig.Obj("SmallBread");
            b.BigBread = rig.Obj("BigBread");
            // The two zones depend on each other's progress: taking the bottom bun sets the
            // stove's HasBread, and without a bun the stove shows a line in place of handing over
            // the cooked patty.
            b._KitchenTableGaz = g;
            b.Subtitle = k.Subtitle;
            b.SpaceToSkip = rig.Obj("SpaceToSkip", active: false);
            b.PlayerTextGameobject = k.PlayerPanel;
            b.PlayerText = k.PlayerText;
            // Counter and bread table refer to each other, so this link has to wait until the
            // table exists.
            c._TablePickUpBread = b;
        });
        // The first step lets the components start and set up their objects; OtherPatty, for one,
        // is created without active: false but has to be hidden before the first E at the stove.
        k.Rig.Step();
        return k;
    }

    /// <summary>Waits for the skip gate, then presses Space.</summary>
    public void Next()
    {
        // Space is ignored too soon after a line appears: on the stove 0.2 s is too early and 0.5
        // s is enough.
        Rig.Seconds(0.5f);
        Rig.Press(Key.Space);
    }

    /// <summary>Walks out of every zone and into this one (so it re-arms), and presses E there.</summary>
    public void UseAgain(ITriggerHandler zone)
    {
        // All four zones are left, so the caller need not know where the player stands. This comes
        // before Enter because leaving clears the done flag that blocks re-entry; leaving the
        // bread table also takes down its line.
        Rig.Leave(Counter);
        Rig.Leave(Seat);
        Rig.Leave(Stove);
        Rig.Leave(Bread);
        Rig.Enter(zone);
        Rig.Press(Key.E);
    }

    /// <summary>The errand: the counter sends the player to the kitchen.</summary>
    public void TakeErrand()
    {
        // No zone is left first, so this expects a player who is not yet at the counter. E starts
        // the talk, and after three steps the kitchen door is unlocked.
        Rig.Enter(Counter);
        Rig.Press(Key.E);
        Next();
        Next();
        Next();
    }

    /// <summary>Patty on the stove, bottom bun, cooked patty, top bun: the burger is complete.</summary>
    public void MakeBurger()
    {
        UseAgain(Stove);
        UseAgain(Bread);
        // The full cooking time is waited out here, so the time already spent at the bread table
        // does not matter. The bun comes first because the stove gives up the cooked patty only to
        // a player who has one.
        Rig.Seconds(15.5f);
        UseAgain(Stove);
        UseAgain(Bread);
    }

    /// <summary>The counter's line that sends the player to the seat.</summary>
    public void GetSentToSeat()
    {
        UseAgain(Counter);
        Next();
    }

    /// <summary>Sits down and holds E until the burger is eaten, then lets go.</summary>
    public void SitAndEat()
    {
        UseAgain(Seat);
        // The E in UseAgain is a single press; this one stays down through the 1.7 s until Up. The
        // last Step lets the seat see the release, since components read input only when the game
        // steps.
        Rig.Game.Down(Key.E);
        Rig.Seconds(1.7f);
        Rig.Game.Up(Key.E);
        Rig.Step();
    }
}
