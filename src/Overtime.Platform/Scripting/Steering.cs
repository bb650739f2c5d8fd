using System.Numerics;
using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Navigation;
using Overtime.Platform.Rendering;

namespace Overtime.Platform.Scripting;

/// <summary>Verbs the game adds to scripts: each reads the scene and answers with the instructions to play.</summary>
public interface IScriptVerbs
{
    /// <summary>The instructions for the verb, or null with a problem when the verb is unknown or cannot be done.</summary>
    IReadOnlyList<ScriptInstruction>? Expand(string verb, IReadOnlyList<string> arguments, out string problem);
}

public enum SteerState
{
    Going,
    Arrived,
    Failed,
}

/// <summary>Moves a body towards things through the input axes only, as a player at the controls would.</summary>
public interface ISteering
{
    /// <summary>Called once when a walk or look begins.</summary>
    void Begin();

    SteerState WalkTo(string path, float radius, InputState input, out string problem);

    SteerState LookAt(string path, InputState input, out string problem);
}

/// <summary>
/// Steers the object tagged "Player": it finds a path on the scene's navigation surface, turns with "Mouse X",
/// walks with "Vertical" and aims the view with "Mouse Y". Look axes are speeds, so the turn asked for in one
/// frame is the angle divided by the frame time and by the body's look gain (degrees per axis unit per second).
/// </summary>
public sealed class BodySteering : ISteering
{
    private const float RepathSeconds = 0.5f;
    private const float CornerReach = 0.35f;
    private const float AimTolerance = 2.5f;

    private readonly Engine _engine;
    private readonly List<Vector3> _corners = [];
    private int _corner;
    private float _sinceRepath;
    private float _stuckFor;
    private float _unstickFor;
    private Vector3 _lastPosition;
    private int _unstickSide = 1;
    private int _steadyFrames;

    public BodySteering(Engine engine) => _engine = engine;

    /// <summary>Degrees the body turns per unit of "Mouse X" per second; zero while looking is frozen.</summary>
    public Func<float> YawGain { get; set; } = static () => 200f;

    /// <summary>Degrees the view pitches per unit of "Mouse Y" per second.</summary>
    public Func<float> PitchGain { get; set; } = static () => 200f;

    /// <summary>The object whose view is aimed by <c>lookat</c>; the main camera when null.</summary>
    public Func<Scene, Transform?>? View { get; set; }

    public void Begin()
    {
        _corners.Clear();
        _corner = 0;
        _sinceRepath = RepathSeconds;
        _stuckFor = 0f;
        _unstickFor = 0f;
        _steadyFrames = 0;
        _lastPosition = new Vector3(float.NaN);
    }

    public SteerState WalkTo(string path, float radius, InputState input, out string problem)
    {
        var scene = _engine.Scene;
        if (!Locate(scene, path, out var body, out var target, out problem))
        {
            return SteerState.Failed;
        }
        var position = body.Transform.Position;
        var flat = new Vector2(target.X - position.X, target.Z - position.Z);
        if (flat.Length() <= radius)
        {
            return SteerState.Arrived;
        }
        float dt = MathF.Max(_engine.Time.UnscaledDeltaTime, 1e-4f);
        _sinceRepath += dt;
        if (_sinceRepath >= RepathSeconds || _corner >= _corners.Count)
        {
            _sinceRepath = 0f;
            Repath(scene, position, target);
        }
        while (_corner < _corners.Count - 1 && Flat(_corners[_corner] - position).Length() < CornerReach)
        {
            _corner++;
        }
        var next = _corner < _corners.Count ? _corners[_corner] : target;
        var toNext = Flat(next - position);
        if (toNext.LengthSquared() < 1e-6f)
        {
            toNext = flat;
        }
        float yawError = SignedYaw(body.Transform.Forward, new Vector3(toNext.X, 0f, toNext.Y));
        Turn(input, yawError, dt);
        TrackProgress(position, dt);
        if (_unstickFor > 0f)
        {
            _unstickFor -= dt;
            input.AddAxis(Axis.Horizontal, _unstickSide);
            input.AddAxis(Axis.Vertical, -0.3f);
            return SteerState.Going;
        }
        float forward = MathF.Abs(yawError) < 30f ? 1f : MathF.Abs(yawError) < 75f ? 0.35f : 0f;
        input.AddAxis(Axis.Vertical, forward);
        return SteerState.Going;
    }

    public SteerState LookAt(string path, InputState input, out string problem)
    {
        var scene = _engine.Scene;
        if (!Locate(scene, path, out var body, out var target, out problem))
        {
            return SteerState.Failed;
        }
        var view = View?.Invoke(scene) ?? scene.MainCamera?.Transform ?? body.Transform;
        var eye = view.Position;
        var to = target - eye;
        if (to.LengthSquared() < 1e-6f)
        {
            return SteerState.Arrived;
        }
        to = Vector3.Normalize(to);
        float dt = MathF.Max(_engine.Time.UnscaledDeltaTime, 1e-4f);
        float yawError = SignedYaw(body.Transform.Forward, to);
        var forward = view.Forward;
        float pitchNow = MathF.Asin(Math.Clamp(-forward.Y, -1f, 1f)) * MathUtil.Rad2Deg;
        float pitchWanted = MathF.Asin(Math.Clamp(-to.Y, -1f, 1f)) * MathUtil.Rad2Deg;
        float pitchError = pitchWanted - pitchNow;
        if (MathF.Abs(yawError) < AimTolerance && MathF.Abs(pitchError) < AimTolerance)
        {
            // Two still frames, so the focus ray of the frame after sees the aim.
            return ++_steadyFrames >= 2 ? SteerState.Arrived : SteerState.Going;
        }
        _steadyFrames = 0;
        Turn(input, yawError, dt);
        float pitchGain = PitchGain();
        if (pitchGain > 0f)
        {
            // Positive "Mouse Y" looks up.
            input.AddAxis(Axis.MouseY, Math.Clamp(-pitchError * 0.5f / (pitchGain * dt), -20f, 20f));
        }
        return SteerState.Going;
    }

    private void Turn(InputState input, float yawError, float dt)
    {
        float gain = YawGain();
        if (gain > 0f)
        {
            // Half the error each frame: quick, and without overshoot at any frame rate.
            input.AddAxis(Axis.MouseX, Math.Clamp(yawError * 0.5f / (gain * dt), -20f, 20f));
        }
    }

    private void TrackProgress(Vector3 position, float dt)
    {
        if (float.IsNaN(_lastPosition.X))
        {
            _lastPosition = position;
            return;
        }
        float moved = Flat(position - _lastPosition).Length();
        _lastPosition = position;
        _stuckFor = moved < 0.2f * dt ? _stuckFor + dt : 0f;
        if (_stuckFor > 1f && _unstickFor <= 0f)
        {
            // Caught on a corner: side-step for a moment, alternating sides, then try again.
            _unstickFor = 0.4f;
            _unstickSide = -_unstickSide;
            _stuckFor = 0f;
            _sinceRepath = RepathSeconds;
        }
    }

    private void Repath(Scene scene, Vector3 from, Vector3 to)
    {
        _corners.Clear();
        _corner = 0;
        var surface = scene.Navigation.Surface;
        var status = surface.FindPath(from, to, _corners);
        if (status != NavPathStatus.Complete || _corners.Count == 0)
        {
            _corners.Clear();
            _corners.Add(to);
        }
        // The first corner is where the body stands.
        if (_corners.Count > 1 && Flat(_corners[0] - from).Length() < CornerReach)
        {
            _corner = 1;
        }
    }

    private static bool Locate(Scene scene, string path, out SceneObject body, out Vector3 target, out string problem)
    {
        body = scene.FindWithTag("Player")!;
        target = default;
        if (body is null)
        {
            problem = "no active object tagged \"Player\" to steer";
            return false;
        }
        var goal = scene.Find(path);
        if (goal is null)
        {
            problem = $"no object at '{path}' in scene '{scene.Name}'";
            return false;
        }
        target = goal.Transform.Position;
        problem = "";
        return true;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>The turn about world up from one direction to another, in degrees; positive turns right.</summary>
    private static float SignedYaw(Vector3 from, Vector3 to)
    {
        float a = MathF.Atan2(from.X, from.Z);
        float b = MathF.Atan2(to.X, to.Z);
        float d = (b - a) * MathUtil.Rad2Deg;
        while (d > 180f)
        {
            d -= 360f;
        }
        while (d < -180f)
        {
            d += 360f;
        }
        return d;
    }
}
