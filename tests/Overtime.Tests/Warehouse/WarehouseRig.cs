using Overtime.Game.frontend;
using Overtime.Game.player;
using Overtime.Platform.Animation;
using Overtime.Platform.Audio;
using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Logging;
using Overtime.Platform.Physics;
using Overtime.Platform.Scenes;
using Overtime.Platform.Ui;

namespace Overtime.Tests.Warehouse;

/// <summary>Scripted keys: each tapped key is down for one frame.</summary>
internal sealed class TapKeys : IInputSource
{
    private readonly List<Key> _taps = [];
    private readonly List<Key> _ups = [];

    public void Tap(Key key) => _taps.Add(key);

    public void Poll(InputState input)
    {
        foreach (var k in _ups)
        {
            input.KeyUp(k);
        }
        _ups.Clear();
        foreach (var k in _taps)
        {
            input.KeyDown(k);
            _ups.Add(k);
        }
        _taps.Clear();
    }
}

/// <summary>The subtitle panel, the two speaker panels with their labels and the prompt, as most zones take them.</summary>
internal sealed class Panels
{
    public SceneObject Subtitle = null!;
    public SceneObject PlayerTextGB = null!;
    public Label PlayerText = null!;
    public SceneObject TalbotTextGB = null!;
    public Label TalbotText = null!;
    public SceneObject E = null!;
}

/// <summary>
/// A headless engine over one scene built in code ("Test"), with every game scene in the catalogue (they load
/// empty), the player's body tagged "Player", a stranger collider, fixed 1/60 s frames and tapped keys.
/// </summary>
internal sealed class WarehouseRig
{
    public const float Frame = 1f / 60f;
    public const string TestScene = "Test";

    private readonly GameLines _lines = new();
    private Scene? _building;

    private WarehouseRig()
    {
    }

    public Engine Engine { get; private set; } = null!;

    public TapKeys Keys { get; } = new();

    public Scene Scene => Engine.Scene;

    public SceneObject Body { get; private set; } = null!;

    public Collider PlayerCollider { get; private set; } = null!;

    public Collider Stranger { get; private set; } = null!;

    public Panels Panels { get; private set; } = null!;

    public static float SpeedM => FirstPersonController.SpeedM;

    public static float CamSpeedM => FirstPersonController.CamSpeedM;

    /// <summary>Resets the process-wide gates; every test class that touches them sits in the "Gates" collection.</summary>
    public static void ResetGates()
    {
        FirstPersonController.SpeedM = 1f;
        FirstPersonController.CamSpeedM = 1f;
        HelpPlayerToSprint.DiedOnce = false;
    }

    /// <summary>Builds and loads the test scene; <paramref name="scenes"/> gives content to game scenes it loads.</summary>
    public static WarehouseRig Create(Action<WarehouseRig> build, Dictionary<string, Action<Scene>>? scenes = null)
    {
        var rig = new WarehouseRig();
        var names = new List<string> { TestScene };
        names.AddRange(GameScenes.All);
        var source = new DelegateSceneSource().Add(TestScene, s =>
        {
            rig._building = s;
            rig.Body = s.CreateObject("PlayerBody");
            rig.Body.Tag = "Player";
            // Moving bodies, so that they are no walls for the navigation surface.
            rig.PlayerCollider = rig.Body.AddComponent<SphereCollider>();
            rig.PlayerCollider.IsMoving = true;
            rig.Stranger = s.CreateObject("Stranger").AddComponent<SphereCollider>();
            rig.Stranger.IsMoving = true;
            rig.Panels = new Panels
            {
                Subtitle = rig.Obj("Subtitle", active: false),
                PlayerTextGB = rig.Obj("PlayerTextGB", active: false),
                TalbotTextGB = rig.Obj("TalbotTextGB", active: false),
                E = rig.Obj("E", active: false),
            };
            rig.Panels.PlayerText = rig.Label("PlayerText");
            rig.Panels.TalbotText = rig.Label("TalbotText");
            build(rig);
            rig._building = null;
        });
        foreach (var name in GameScenes.All)
        {
            source.Add(name, scenes is not null && scenes.TryGetValue(name, out var content) ? content : _ => { });
        }
        rig.Engine = new Engine(new SceneCatalogue(names), source) { ThrowOnFault = true };
        rig.Engine.Input.KeysDriveAxes = false;
        rig.Engine.Input.AddSource(rig.Keys);
        rig.Engine.Log.AddSink(rig._lines);
        rig.Engine.Scenes.LoadNow(TestScene);
        return rig;
    }

    private Scene Building => _building ?? Scene;

    public SceneObject Obj(string name, bool active = true)
    {
        var obj = Building.CreateObject(name);
        obj.SetActive(active);
        return obj;
    }

    public Label Label(string name) => Obj(name).AddComponent<Label>();

    public SoundSource Sound(string name) => Obj(name).AddComponent<SoundSource>();

    public Animator Animator(string name) => Obj(name).AddComponent<Animator>();

    public T Add<T>(string name, bool active = true) where T : Component, new() => Obj(name, active).AddComponent<T>();

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.Step(Frame);
        }
    }

    public void Seconds(float seconds) => Step((int)MathF.Round(seconds / Frame));

    /// <summary>Taps the keys together and runs the frame in which they are down.</summary>
    public void Press(params Key[] keys)
    {
        foreach (var k in keys)
        {
            Keys.Tap(k);
        }
        Step();
    }

    public void Enter(ITriggerHandler zone) => zone.OnTriggerEnter(PlayerCollider);

    public void Leave(ITriggerHandler zone) => zone.OnTriggerLeave(PlayerCollider);

    public List<string> Lines => _lines.Lines;

    public int Count(string line)
    {
        int n = 0;
        foreach (var l in _lines.Lines)
        {
            if (l == line)
            {
                n++;
            }
        }
        return n;
    }

    public int Pending => Scene.DelayedCalls.PendingCount;

    private sealed class GameLines : ILogSink
    {
        public List<string> Lines { get; } = [];

        public void Write(in LogEntry entry)
        {
            if (entry.Source == LogSource.Game)
            {
                Lines.Add(entry.Text);
            }
        }
    }
}
