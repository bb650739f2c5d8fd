/*
 * Builds the first shift's counter and seat for tests and offers the player's moves through it as
 * short calls. Create makes and wires the objects inside the rig's build callback, runs one frame
 * and only then hands the instance out. The move helpers drive the rig with zone entries, key
 * presses and waits. In story order PlayOrder comes before SitAndStand.
 */
using Overtime.Game.frontend;
using Overtime.Game.story;
using Overtime.Platform.Audio;
using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Particles;
using Overtime.Platform.Ui;

namespace Overtime.Tests.Story;

/// <summary>The first shift's counter and seat with every object they switch, wired as the scene wires them.</summary>
internal sealed class FirstShift
{
    /// <summary>
    /// These lines go one to one into the counter's fields of the same name; the numbering skips
    /// 04. FirstShiftSceneTests uses them too, so a test can compare a label with the constant.
    /// </summary>
    public const string Text01 = "Hi, what can I get you?";
    public const string Text02 = "The Mungo patty, please.";
    public const string Text03 = "Coming up. Take a seat.";
    public const string Text05 = "Is my burger ready?";
    public const string Text06 = "Not yet, sorry.";
    public const string Text07 = "Where is it then?";
    public const string Text08 = "We ran out of patties.";
    public const string Text09 = "Could you fetch one?";
    public const string Text10 = "The warehouse is through that door.";

    /// <summary>
    /// Create is the only way to get an instance, because the properties below hold null until its
    /// callback has filled them.
    /// </summary>
    private FirstShift()
    {
    }

    public StoryRig Rig { get; private set; } = null!;

    public TableCollider Counter { get; private set; } = null!;

    public SitDownTrigger Seat { get; private set; } = null!;

    public BubbleParticles Bubbles { get; private set; } = null!;

    public ParticleEmitter BubbleEmitter { get; private set; } = null!;

    public SoundSource Dorrit { get; private set; } = null!;

    public Label PlayerText { get; private set; } = null!;

    public Label TalbotText { get; private set; } = null!;

    public SceneObject Subtitle { get; private set; } = null!;

    public SceneObject PlayerPanel { get; private set; } = null!;

    public SceneObject TalbotPanel { get; private set; } = null!;

    /// <summary>The counter's prompt.</summary>
    public SceneObject E { get; private set; } = null!;

    /// <summary>The seat's prompt.</summary>
    public SceneObject SeatE { get; private set; } = null!;

    /// <summary>
    /// Throws on an unknown name, so a misspelling fails at the lookup and not later as a null
    /// reference.
    /// </summary>
    public SceneObject Obj(string name) => Rig.Scene.Find(name) ?? throw new InvalidOperationException("no object " + name);

    /// <summary>Builds the scene; <paramref name="extra"/> adds more (it runs while the scene is built).</summary>
    public static FirstShift Create(Action<FirstShift, StoryRig>? extra = null)
    {
        var f = new FirstShift();
        f.Rig = StoryRig.Create(rig =>
        {
            // Set here as well as from the return value, so that Obj and the extra callback can
            // use the rig while the scene is still being built.
            f.Rig = rig;
            f.Subtitle = rig.Obj("Subtitle");
            f.PlayerPanel = rig.Obj("PlayerTextGB");
            f.TalbotPanel = rig.Obj("TalbotTextGB");
            f.PlayerText = rig.Label("PlayerText");
            f.TalbotText = rig.Label("TalbotText");
            var bubbles = rig.Obj("Bubbles");
            f.BubbleEmitter = bubbles.AddComponent<ParticleEmitter>();
            // With automatic start off, bubbles seen later were started by the game code.
            f.BubbleEmitter.PlayOnStart = false;
            f.Bubbles = bubbles.AddComponent<BubbleParticles>();

            var counter = rig.Add<TableCollider>("Counter");
            f.Counter = counter;
            counter.Text01 = Text01;
            counter.Text02 = Text02;
            counter.Text03 = Text03;
            counter.Text05 = Text05;
            counter.Text06 = Text06;
            counter.Text07 = Text07;
            counter.Text08 = Text08;
            counter.Text09 = Text09;
            counter.Text10 = Text10;
            counter.Highlighter = rig.Obj("Highlighter");
            counter.DoorHighlighter = rig.Obj("DoorHighlighter");
            // Created inactive, as are ControllerCanvas, blink and SeatE, so finding one of them
            // active later means something switched it on.
            counter.TableHighlighter = rig.Obj("TableHighlighter", active: false);
            counter.PlayerWantToExitt = rig.Obj("PlayerWantToExitt");
            counter.Particel = rig.Obj("Particel");
            counter._BubbleParticles = f.Bubbles;
            counter.WarehouseTrigger = rig.Obj("WarehouseTrigger");
            f.E = rig.Obj("E");
            counter.E = f.E;
            counter.TalbotTextGameobject = f.TalbotPanel;
            counter.ControllerCanvas = rig.Obj("ControllerCanvas", active: false);
            counter.ListUI = rig.Obj("ListUI");
            counter.PlayerTextGB = f.PlayerPanel;
            counter.Subtitle = f.Subtitle;
            counter.PlayerText = f.PlayerText;
            counter.TalbotText = f.TalbotText;

            var seatObject = rig.Obj("Seat");
            // Counter and seat refer to each other: the counter holds the seat's object and the
            // seat holds the counter component. The seat object therefore has to exist before
            // either side is fully wired.
            counter.SitDownCollider = seatObject;
            var seat = seatObject.AddComponent<SitDownTrigger>();
            f.Seat = seat;
            // A different object from the counter's TableHighlighter, whereas FirstShiftSceneTests
            // gives both components the same one.
            seat.HighlightTable = rig.Obj("HighlightTable");
            seat.Highlighter = rig.Obj("SeatHighlighter");
            seat.blink = rig.Obj("blink", active: false);
            seat.TalbotWantsTalk = rig.Obj("TalbotWantsTalk");
            seat.FishTrigger = rig.Obj("FishTrigger");
            seat.DeadFish = rig.Obj("DeadFish");
            seat.NormalFish = rig.Obj("NormalFish");
            f.SeatE = rig.Obj("SeatE", active: false);
            seat.E = f.SeatE;
            seat.PlayerOB = rig.Body;
            seat.SitCam = rig.Obj("SitCam");
            seat.Quenby = rig.Obj("Quenby");
            seat.PressSpaceToStandUpUI = rig.Obj("PressSpaceToStandUpUI");
            seat._TableCollider = counter;
            f.Dorrit = rig.Sound("DorritSound");
            seat.DorritSound = f.Dorrit;

            // Runs after all the wiring and before the first frame, so it can replace a field or
            // add objects that still start with the scene.
            extra?.Invoke(f, rig);
        });
        f.Rig.Step();
        return f;
    }

    /// <summary>Waits long enough for the skip gate of the line on screen.</summary>
    public void WaitGate() => Rig.Seconds(0.5f);

    /// <summary>Waits for the gate, then presses Space.</summary>
    public void Next()
    {
        // The 0.5 s wait outlasts the 0.4 s gate delay that DialogueTests checks. A Space sent
        // sooner would find the gate closed and the line would stay.
        WaitGate();
        Rig.Press(Key.Space);
    }

    /// <summary>Walks up to the counter and plays speech set 1 to its end, choosing from the list.</summary>
    public void PlayOrder()
    {
        Rig.Enter(Counter);
        Rig.Press(Key.E);
        Next();
        // Calls the list button's handler directly, with no click. The step after it gives the
        // counter a frame to react before the next wait, and the two remaining calls of Next
        // finish the set.
        Counter.MungoPattySelected();
        Rig.Step();
        Next();
        Next();
    }

    /// <summary>Sits down, waits for the fish, and holds Space for the given frames.</summary>
    public void SitAndStand(int spaceFrames)
    {
        Rig.Enter(Seat);
        Rig.Press(Key.E);
        // A fixed wait that has to outlast the fish scene, because Space is only useful once the
        // player may stand up. The scene test waits for the PlayerCanStandUp signal instead.
        Rig.Seconds(7.5f);
        HoldSpace(spaceFrames);
    }

    /// <summary>
    /// Keeps the key down over several frames, unlike a single press, so a caller can test how the
    /// seat treats a long hold. The half second after release lets what the key started play out
    /// before the caller checks.
    /// </summary>
    public void HoldSpace(int frames)
    {
        Rig.Game.Down(Key.Space);
        Rig.Step(frames);
        Rig.Game.Up(Key.Space);
        Rig.Seconds(0.5f);
    }
}
