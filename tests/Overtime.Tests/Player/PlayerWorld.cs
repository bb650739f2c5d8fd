using System.Numerics;
using Overtime.Game.frontend;
using Overtime.Game.player;
using Overtime.Platform.Ads;
using Overtime.Platform.Audio;
using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Logging;
using Overtime.Platform.Physics;
using Overtime.Platform.Rendering;
using Overtime.Platform.Scenes;
using Overtime.Platform.Testing;

namespace Overtime.Tests.Player;

/// <summary>The parts of a player body built by <see cref="PlayerWorld.Player"/>.</summary>
internal sealed class PlayerBody
{
    public SceneObject Object = null!;
    public SceneObject Holder = null!;
    public FirstPersonController Controller = null!;
    public CharacterMover Mover = null!;
    public Camera Camera = null!;

    public Vector3 Position => Object.Transform.Position;

    public Vector3 Feet => Object.Transform.Position + Mover.Center - new Vector3(0f, Mover.Height * 0.5f, 0f);
}

/// <summary>
/// The harness over one test scene built in code ("Test"), with every game scene name in the catalogue so
/// that exits can load them (they load empty).
/// </summary>
internal sealed class PlayerWorld
{
    public const float Frame = 1f / 60f;
    public const string TestScene = "Test";

    private PlayerWorld(GameHarness game) => Game = game;

    /// <summary>The harness the world runs on: input (<c>SetAxis</c>, <c>Down</c>, <c>Up</c>...) goes through it.</summary>
    public GameHarness Game { get; }

    public Engine Engine => Game.Engine;

    public Scene Scene => Engine.Scene;

    /// <summary>The test scene, plus builders for other scene names (all others load empty).</summary>
    public static PlayerWorld Create(Action<Scene> build, params (string Name, Action<Scene> Build)[] others)
    {
        var names = new List<string> { TestScene, "Second" };
        names.AddRange(GameScenes.All);
        var source = new DelegateSceneSource().Add(TestScene, build).Add("Second", _ => { });
        foreach (var name in GameScenes.All)
        {
            source.Add(name, _ => { });
        }
        foreach (var (name, builder) in others)
        {
            source.Add(name, builder);
        }
        var world = new PlayerWorld(new GameHarness(new SceneCatalogue(names), source));
        world.Engine.Input.KeysDriveAxes = false;
        world.Game.Load(TestScene);
        return world;
    }

    /// <summary>Resets the process-wide values every test of the "Gates" collection touches.</summary>
    public static void ResetGates()
    {
        FirstPersonController.SpeedM = 1f;
        FirstPersonController.CamSpeedM = 1f;
        HelpPlayerToSprint.DiedOnce = false;
    }

    public void Step(int frames = 1) => Game.Step(frames);

    public void Seconds(float seconds) => Step((int)MathF.Round(seconds / Frame));

    /// <summary>Taps the key and runs the frame in which it is pressed.</summary>
    public void Press(Key key)
    {
        Game.Press(key);
        Step();
    }

    /// <summary>Steps until the condition holds; fails after the limit.</summary>
    public int StepUntil(Func<bool> done, int limit = 600)
    {
        for (int i = 0; i < limit; i++)
        {
            if (done())
            {
                return i;
            }
            Step();
        }
        Assert.Fail($"condition not met within {limit} frames");
        return limit;
    }

    /// <summary>Number of advert breaks that fell back to the second network (no manager in these scenes).</summary>
    public int AdvertBreaks => ((SimulatedSecondaryAdNetwork)Engine.Ads.Secondary).ShowRequests.Count;

    /// <summary>How often the game wrote exactly this line.</summary>
    public int LogCount(string line)
    {
        int n = 0;
        foreach (var e in Engine.Log.Recent())
        {
            if (e.Source == LogSource.Game && e.Text == line)
            {
                n++;
            }
        }
        return n;
    }

    public static SceneObject Object(Scene s, string name, Vector3 position, SceneObject? parent = null)
    {
        var obj = s.CreateObject(name, parent);
        obj.Transform.LocalPosition = position;
        return obj;
    }

    public static BoxCollider Box(Scene s, string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false, SceneObject? parent = null)
    {
        var obj = Object(s, name, position, parent);
        obj.Layer = layer;
        var box = new BoxCollider { Size = size, IsTrigger = trigger };
        obj.AddComponent(box);
        return box;
    }

    /// <summary>A floor whose top is at y = 0.</summary>
    public static BoxCollider Floor(Scene s) => Box(s, "Floor", new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f));

    public static SoundSource Sound(Scene s, string name, bool loop = false)
    {
        var source = new SoundSource { Clip = name, Loop = loop };
        Object(s, name, Vector3.Zero).AddComponent(source);
        return source;
    }

    /// <summary>
    /// The player as the scenes build it: a body tagged "Player" with the capsule mover and the controller, and
    /// the camera holder below it (1.6 above the feet) carrying the camera. Feet on <paramref name="feet"/>, facing +z.
    /// </summary>
    public static PlayerBody Player(Scene s, Vector3 feet, Action<FirstPersonController>? tune = null)
    {
        var body = new PlayerBody();
        body.Object = Object(s, "Player", feet + new Vector3(0f, 1f, 0f));
        body.Object.Tag = "Player";
        body.Mover = new CharacterMover { Height = 2f, Radius = 0.5f };
        body.Object.AddComponent(body.Mover);
        body.Holder = Object(s, "Holder", new Vector3(0f, 0.6f, 0f), body.Object);
        body.Camera = new Camera();
        body.Holder.AddComponent(body.Camera);
        body.Controller = new FirstPersonController { playerCameraHolder = body.Holder };
        tune?.Invoke(body.Controller);
        body.Object.AddComponent(body.Controller);
        return body;
    }
}
