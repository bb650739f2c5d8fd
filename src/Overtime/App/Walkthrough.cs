using System.Globalization;
using Overtime.Desktop.Devices;
using Overtime.Game.frontend;
using Overtime.Game.player;
using Overtime.Platform.Core;
using Overtime.Platform.Scripting;

namespace Overtime.App;

/// <summary>
/// Plays the story by itself along a route: a list of scenes, each with the input script a player's hands would
/// follow there. Scripts steer through the input layer only (walkto, lookat, keys, clicks, the keypad verb) and read
/// the scene to know where things are. A script may run on through the scenes after it ("-" in the route).
/// </summary>
public sealed class Walkthrough
{
    /// <summary>Longest a scene may take once its script has finished, before the route counts as stuck.</summary>
    private const float StuckSeconds = 120f;

    private readonly Engine _engine;
    private readonly IReadOnlyList<(string Scene, string? Script)> _route;
    private readonly string _folder;
    private readonly ScriptPlayer _player;
    private readonly List<(string Scene, double Seconds)> _visits = [];
    private int _next;
    private string? _current;
    private double _enteredAt;
    private double _idleSince = -1;
    private int _loads = -1;

    public Walkthrough(Engine engine, string routeName, string folder, string device = MouseDevice)
    {
        _engine = engine;
        _folder = folder;
        _route = LoadRoute(Path.Combine(folder, "routes", routeName + ".txt"));
        _player = new ScriptPlayer(engine);
        PlayerSteering.Attach(_player, engine);
        Route = routeName;
        Device = device;
        switch (device)
        {
            case GamepadDevice:
                // The script's hands on a pad: buttons and sticks through its tables, clicks with the ring.
                ClicksByKeys = true;
                engine.Input.AddSource(new PadHands(engine, _player));
                break;
            case TouchDevice:
                // Fingers on the overlay as the screen lays it out; clicks are taps where things show.
                var touch = new TouchHands(engine, _player)
                {
                    Walking = TouchScreen.PlayerWalks,
                    Acting = TouchScreen.HasPlayer,
                    Dials = TouchScreen.KeypadInReach,
                    ClosingKeys = static scene => TouchScreen.ExitKeyScenes.Contains(scene.Name),
                };
                _player.Clicker = new DelegateClicker(touch.Tap);
                engine.Input.AddSource(touch);
                break;
            case KeyboardDevice:
                ClicksByKeys = true;
                engine.Input.AddSource(_player);
                break;
            default:
                engine.Input.AddSource(_player);
                break;
        }
    }

    public const string MouseDevice = "mouse";

    public const string KeyboardDevice = "keyboard";

    public const string GamepadDevice = "gamepad";

    public const string TouchDevice = "touch";

    /// <summary>The device the route is played with: mouse (and keyboard), keyboard, gamepad or touch.</summary>
    public string Device { get; }

    public string Route { get; }

    /// <summary>Every click of the route is played with keys (the focus ring's Tab and Return), as without a mouse.</summary>
    public bool ClicksByKeys
    {
        get => _player.ClicksByKeys is not null;
        set => _player.ClicksByKeys = value ? new FocusKeys(_engine) : null;
    }

    public bool Completed { get; private set; }

    public string? Failure { get; private set; }

    public bool IsOver => Completed || Failure is not null;

    /// <summary>True for one frame, two seconds into each scene: the moment a window run saves its picture.</summary>
    public bool PictureDue { get; private set; }

    public string CurrentScene => _current ?? "";

    public int SceneIndex => _visits.Count;

    public IReadOnlyList<(string Scene, double Seconds)> Visits => _visits;

    /// <summary>Called after every frame.</summary>
    public void Update()
    {
        if (IsOver)
        {
            return;
        }
        double now = _engine.Time.UnscaledNow;
        string scene = _engine.Scene.Name;
        PictureDue = false;
        if (_engine.Scenes.LoadCount != _loads)
        {
            _loads = _engine.Scenes.LoadCount;
            Enter(scene, now);
            if (IsOver)
            {
                return;
            }
        }
        else if (now - _enteredAt >= 2.0 && now - _enteredAt - _engine.Time.UnscaledDeltaTime < 2.0)
        {
            PictureDue = true;
        }
        if (_player.Failed)
        {
            Failure = $"in '{scene}': {_player.FailureMessage}";
            return;
        }
        if (_player.Finished)
        {
            if (_idleSince < 0)
            {
                _idleSince = now;
            }
            else if (now - _idleSince > StuckSeconds)
            {
                Failure = $"in '{scene}': the script is over but the scene did not change within {StuckSeconds} s";
            }
        }
    }

    /// <summary>The run has ended before the route was over: a failure, saying why and where.</summary>
    public void Abandon(string why)
    {
        if (IsOver)
        {
            return;
        }
        _player.Abandon(why);
        string at = _player.Failed ? $"; its script was at {_player.FailedInstruction!.Where}" : "";
        Failure = $"in '{CurrentScene}': {why} before the route was done{at}";
    }

    /// <summary>The scene sequence with the time spent in each, as the run prints it.</summary>
    public IEnumerable<string> Summary()
    {
        double total = 0;
        foreach (var (scene, seconds) in _visits)
        {
            total += seconds;
            yield return string.Create(CultureInfo.InvariantCulture, $"walkthrough: {scene,-26} {seconds,7:0.0} s");
        }
        yield return Completed
            ? string.Create(CultureInfo.InvariantCulture, $"walkthrough: route '{Route}' completed: {_visits.Count} scenes in {total:0.0} s of game time")
            : $"walkthrough: route '{Route}' failed: {Failure}";
    }

    private void Enter(string scene, double now)
    {
        if (_current is not null)
        {
            _visits.Add((_current, now - _enteredAt));
        }
        if (_next >= _route.Count)
        {
            // Back where the route began: done.
            Completed = scene == _route[0].Scene;
            if (!Completed)
            {
                Failure = $"the route ended in '{_current}' but the game went on to '{scene}'";
            }
            return;
        }
        var (expected, script) = _route[_next];
        if (scene == _current && scene != expected)
        {
            // A restart of the same scene (a capture): play its script again.
            script = ScriptOf(scene);
        }
        else if (scene != expected)
        {
            Failure = $"expected scene '{expected}' after '{_current}', but the game loaded '{scene}'";
            return;
        }
        else
        {
            _next++;
        }
        _current = scene;
        _enteredAt = now;
        _idleSince = -1;
        if (script is not null)
        {
            _player.Clear();
            _player.Enqueue(InputScript.Load(Path.Combine(_folder, script)));
        }
    }

    private string? ScriptOf(string scene)
    {
        for (int i = _next - 1; i >= 0; i--)
        {
            if (_route[i].Scene == scene)
            {
                return _route[i].Script;
            }
        }
        return null;
    }

    /// <summary>Lines of "SCENE SCRIPT" or "SCENE -", scene names quoted where they hold a blank; # starts a comment.</summary>
    public static IReadOnlyList<(string Scene, string? Script)> LoadRoute(string path)
    {
        var route = new List<(string, string?)>();
        int n = 0;
        foreach (var raw in File.ReadAllLines(path))
        {
            n++;
            string line = raw.Split('#')[0].Trim();
            if (line.Length == 0)
            {
                continue;
            }
            string scene, rest;
            if (line.StartsWith('"'))
            {
                int close = line.IndexOf('"', 1);
                if (close < 0)
                {
                    throw new ScriptException(path, n, "a quoted scene name has no closing quote");
                }
                scene = line[1..close];
                rest = line[(close + 1)..].Trim();
            }
            else
            {
                int space = line.IndexOf(' ', StringComparison.Ordinal);
                scene = space < 0 ? line : line[..space];
                rest = space < 0 ? "" : line[(space + 1)..].Trim();
            }
            if (rest.Length == 0)
            {
                throw new ScriptException(path, n, "a route line is SCENE SCRIPT, or SCENE - when the script before goes on");
            }
            route.Add((scene, rest == "-" ? null : rest));
        }
        if (route.Count == 0 || route[0].Item2 is null)
        {
            throw new ScriptException(path, 1, "a route starts with a scene and its script");
        }
        return route;
    }
}
