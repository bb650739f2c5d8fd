using Overtime.Game.frontend;
using Overtime.Game.player;
using Overtime.Game.story;
using Overtime.Platform.Audio;
using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Logging;
using Overtime.Platform.Physics;
using Overtime.Platform.Scenes;
using Overtime.Platform.Ui;

namespace Overtime.Tests.Story;

/// <summary>Scripted keys: tapped for one frame, or held until released.</summary>
internal sealed class StoryKeys : IInputSource
{
    private readonly HashSet<Key> _held = [];
    private readonly List<Key> _taps = [];
    private readonly List<Key> _ups = [];

    /// <summary>The key goes down in the next frame and up in the one after.</summary>
    public void Tap(Key key) => _taps.Add(key);

    public void Hold(Key key) => _held.Add(key);

    public void Release(Key key)
    {
        _held.Remove(key);
        _ups.Add(key);
    }

    public void Poll(InputState input)
    {
        foreach (var k in _ups)
        {
            if (!_held.Contains(k))
            {
                input.KeyUp(k);
            }
        }
        _ups.Clear();
        foreach (var k in _held)
        {
            input.KeyDown(k);
        }
        foreach (var k in _taps)
        {
            input.KeyUp(k);
            input.KeyDown(k);
            _ups.Add(k);
        }
        _taps.Clear();
    }
}

/// <summary>
/// A headless engine over one scene built in code ("Test"), with every game scene in the catalogue (they load
/// empty), a player body tagged "Player" and a stranger collider for handing to zones, fixed 1/60 s frames and
/// scripted keys.
/// </summary>
internal sealed class StoryRig
{
    public const float Frame = 1f / 60f;
    public const string TestScene = "Test";

    private readonly GameLineSink _lines = new();
    private Scene? _building;

    private StoryRig()
    {
    }

    public Engine Engine { get; private set; } = null!;

    public StoryKeys Keys { get; } = new();

    public Scene Scene => Engine.Scene;

    /// <summary>The player's body; zones see it as the collider tagged "Player".</summary>
    public SceneObject Body { get; private set; } = null!;

    public Collider PlayerCollider { get; private set; } = null!;

    /// <summary>A collider with another tag.</summary>
    public Collider Stranger { get; private set; } = null!;

    public static void ResetGates()
    {
        FirstPersonController.SpeedM = 1f;
        FirstPersonController.CamSpeedM = 1f;
        TalbotTriggerLook.lookAtPlayer = false;
    }

    /// <summary>Builds the scene (objects are made with <see cref="Obj"/>, <see cref="Add{T}"/>...) and loads it.</summary>
    public static StoryRig Create(Action<StoryRig> build)
    {
        var rig = new StoryRig();
        var names = new List<string> { TestScene };
        names.AddRange(GameScenes.All);
        var source = new DelegateSceneSource().Add(TestScene, s =>
        {
            rig._building = s;
            rig.Body = s.CreateObject("PlayerBody");
            rig.Body.Tag = "Player";
            rig.PlayerCollider = rig.Body.AddComponent<SphereCollider>();
            var stranger = s.CreateObject("Stranger");
            rig.Stranger = stranger.AddComponent<SphereCollider>();
            build(rig);
            rig._building = null;
        });
        foreach (var name in GameScenes.All)
        {
            source.Add(name, _ => { });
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

    /// <summary>A component on an object of its own.</summary>
    public T Add<T>(string name) where T : Component, new() => Obj(name).AddComponent<T>();

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Engine.Step(Frame);
        }
    }

    public void Seconds(float seconds) => Step((int)MathF.Round(seconds / Frame));

    /// <summary>Taps the key and runs the frame in which it is pressed.</summary>
    public void Press(Key key)
    {
        Keys.Tap(key);
        Step();
    }

    /// <summary>Taps both keys together and runs that frame.</summary>
    public void Press(Key a, Key b)
    {
        Keys.Tap(a);
        Keys.Tap(b);
        Step();
    }

    public void Enter(ITriggerHandler zone) => zone.OnTriggerEnter(PlayerCollider);

    public void Leave(ITriggerHandler zone) => zone.OnTriggerLeave(PlayerCollider);

    /// <summary>Every line the game wrote, oldest first (engine lines left out).</summary>
    public List<string> GameLines => _lines.Lines;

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

    /// <summary>The game lines from the mark on.</summary>
    public List<string> LinesSince(int mark) => _lines.Lines.GetRange(mark, _lines.Lines.Count - mark);

    public int LineMark => _lines.Lines.Count;

    private sealed class GameLineSink : ILogSink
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

    /// <summary>The pending delayed calls of the scene.</summary>
    public int Pending => Scene.DelayedCalls.PendingCount;

    public static float SpeedM => FirstPersonController.SpeedM;

    public static float CamSpeedM => FirstPersonController.CamSpeedM;
}
