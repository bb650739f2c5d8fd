using Overtime.Game.frontend;
using Overtime.Game.player;
using Overtime.Platform.Animation;
using Overtime.Platform.Audio;
using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Logging;
using Overtime.Platform.Physics;
using Overtime.Platform.Scenes;
using Overtime.Platform.Testing;
using Overtime.Platform.Ui;

namespace Overtime.Tests.Rigs;

/// <summary>
/// The harness over one scene built in code ("Test"), with every game scene in the catalogue (they load
/// empty unless given content), the player's body tagged "Player" and a stranger collider for handing to zones.
/// The story and warehouse rigs add their own gates and fixtures.
/// </summary>
internal abstract class SceneRig
{
    public const float Frame = 1f / 60f;
    public const string TestScene = "Test";

    private readonly GameLineSink _lines = new();
    private Scene? _building;

    /// <summary>The harness the rig runs on: keys (<c>Down</c>, <c>Up</c>...) go through it.</summary>
    public GameHarness Game { get; private set; } = null!;

    public Engine Engine => Game.Engine;

    public Scene Scene => Engine.Scene;

    /// <summary>The player's body; zones see it as the collider tagged "Player".</summary>
    public SceneObject Body { get; private set; } = null!;

    public Collider PlayerCollider { get; private set; } = null!;

    /// <summary>A collider with another tag.</summary>
    public Collider Stranger { get; private set; } = null!;

    public static float SpeedM => FirstPersonController.SpeedM;

    public static float CamSpeedM => FirstPersonController.CamSpeedM;

    /// <summary>Every line the game wrote, oldest first (engine lines left out).</summary>
    public List<string> Lines => _lines.Lines;

    public int LineMark => _lines.Lines.Count;

    /// <summary>The pending delayed calls of the scene.</summary>
    public int Pending => Scene.DelayedCalls.PendingCount;

    private Scene Building => _building ?? Scene;

    /// <summary>
    /// Builds the test scene (objects are made with <see cref="Obj"/>, <see cref="Add{T}"/>...) and loads it;
    /// <paramref name="scenes"/> gives content to game scenes it loads. Moving bodies are no walls for the
    /// navigation surface.
    /// </summary>
    protected static TRig Load<TRig>(TRig rig, Action<TRig> build, bool movingBodies, Dictionary<string, Action<Scene>>? scenes = null)
        where TRig : SceneRig
    {
        var names = new List<string> { TestScene };
        names.AddRange(GameScenes.All);
        var source = new DelegateSceneSource().Add(TestScene, s =>
        {
            rig._building = s;
            rig.Body = s.CreateObject("PlayerBody");
            rig.Body.Tag = "Player";
            rig.PlayerCollider = rig.Body.AddComponent<SphereCollider>();
            rig.Stranger = s.CreateObject("Stranger").AddComponent<SphereCollider>();
            if (movingBodies)
            {
                rig.PlayerCollider.IsMoving = true;
                rig.Stranger.IsMoving = true;
            }
            build(rig);
            rig._building = null;
        });
        foreach (var name in GameScenes.All)
        {
            source.Add(name, scenes is not null && scenes.TryGetValue(name, out var content) ? content : _ => { });
        }
        rig.Game = new GameHarness(new SceneCatalogue(names), source);
        rig.Engine.Input.KeysDriveAxes = false;
        rig.Engine.Log.AddSink(rig._lines);
        rig.Game.Load(TestScene);
        return rig;
    }

    public SceneObject Obj(string name, bool active = true)
    {
        var obj = Building.CreateObject(name);
        obj.SetActive(active);
        return obj;
    }

    public Label Label(string name) => Obj(name).AddComponent<Label>();

    public SoundSource Sound(string name) => Obj(name).AddComponent<SoundSource>();

    public Animator Animator(string name) => Obj(name).AddComponent<Animator>();

    /// <summary>A component on an object of its own.</summary>
    public T Add<T>(string name, bool active = true) where T : Component, new() => Obj(name, active).AddComponent<T>();

    public void Step(int frames = 1) => Game.Step(frames);

    public void Seconds(float seconds) => Step((int)MathF.Round(seconds / Frame));

    /// <summary>Taps the keys together and runs the frame in which they are pressed.</summary>
    public void Press(params Key[] keys)
    {
        foreach (var k in keys)
        {
            Game.Press(k);
        }
        Step();
    }

    public void Enter(ITriggerHandler zone) => zone.OnTriggerEnter(PlayerCollider);

    public void Leave(ITriggerHandler zone) => zone.OnTriggerLeave(PlayerCollider);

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
}
