using System.Numerics;
using Overtime.Game.frontend;
using Overtime.Platform.Ads;
using Overtime.Platform.Animation;
using Overtime.Platform.Audio;
using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Logging;
using Overtime.Platform.Scenes;
using Overtime.Platform.Storage;
using Overtime.Platform.Testing;

namespace Overtime.Tests.Frontend;

/// <summary>
/// The harness over one scene built in code ("Test"), with every game scene in the catalogue (they load
/// empty), and a count of scene loads and advert breaks.
/// </summary>
internal sealed class FrontRig
{
    public const float Frame = 1f / 60f;
    public const string TestScene = "Test";

    private readonly int _loadsAtStart;

    private FrontRig(GameHarness game)
    {
        Game = game;
        Engine.Input.KeysDriveAxes = false;
        game.Load(TestScene);
        _loadsAtStart = Engine.Scenes.LoadCount;
    }

    /// <summary>The harness the rig runs on: input (<c>Down</c>, <c>Up</c>, <c>PointAt</c>...) goes through it.</summary>
    public GameHarness Game { get; }

    public Engine Engine => Game.Engine;

    public Scene Scene => Engine.Scene;

    public string SceneName => Engine.Scene.Name;

    /// <summary>Scene switches since the test scene was loaded.</summary>
    public int Loads => Engine.Scenes.LoadCount - _loadsAtStart;

    /// <summary>Advert breaks so far (no advert manager here, so each one asks the second network).</summary>
    public int AdvertBreaks => ((SimulatedSecondaryAdNetwork)Engine.Ads.Secondary).ShowRequests.Count;

    /// <summary>Builds the engine and loads the test scene; its components start at the first step.</summary>
    public static FrontRig Create(Action<Scene> build, SettingsStore? settings = null)
    {
        var names = new List<string> { TestScene };
        names.AddRange(GameScenes.All);
        var source = new DelegateSceneSource().Add(TestScene, build);
        foreach (var name in GameScenes.All)
        {
            source.Add(name, _ => { });
        }
        var game = new GameHarness(new SceneCatalogue(names), source);
        if (settings is not null)
        {
            game.Engine.Settings = settings;
        }
        return new FrontRig(game);
    }

    public FrontRig Step(int frames = 1)
    {
        Game.Step(frames);
        return this;
    }

    public FrontRig Seconds(float seconds) => Step((int)MathF.Round(seconds / Frame));

    /// <summary>Taps the key and runs the frame in which it is pressed.</summary>
    public FrontRig Press(Key key)
    {
        Game.Press(key);
        return Step();
    }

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

    public int Warnings()
    {
        int n = 0;
        foreach (var e in Engine.Log.Recent())
        {
            if (e.Text.StartsWith("warning: ", StringComparison.Ordinal))
            {
                n++;
            }
        }
        return n;
    }

    public static SceneObject Obj(Scene s, string name, SceneObject? parent = null, bool active = true)
    {
        var obj = s.CreateObject(name, parent);
        if (!active)
        {
            obj.SetActive(false);
        }
        return obj;
    }

    public static SoundSource Sound(Scene s, string name, float length = 5f)
    {
        var source = new SoundSource { Clip = name };
        Obj(s, name).AddComponent(source);
        s.Engine.Audio.Clips.Register(name, length);
        return source;
    }

    /// <summary>An animator whose controller declares the boolean parameters, with one idle state.</summary>
    public static Animator Anim(Scene s, string name, params string[] parameters)
    {
        var controller = new AnimatorController { States = [new AnimatorState { Name = "Idle" }], DefaultState = "Idle" };
        foreach (var p in parameters)
        {
            controller.Parameters.Add(new AnimatorParameter { Name = p });
        }
        return On(s, name, new Animator { Controller = controller });
    }

    public static T On<T>(Scene s, string name, T component, SceneObject? parent = null) where T : Component
    {
        Obj(s, name, parent).AddComponent(component);
        return component;
    }
}
