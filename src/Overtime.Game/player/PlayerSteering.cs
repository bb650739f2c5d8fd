using Overtime.Platform.Core;
using Overtime.Platform.Scripting;

namespace Overtime.Game.player;

/// <summary>
/// Tells a script's steering how the player's body answers the look axes, so that <c>walkto</c> and <c>lookat</c>
/// turn it exactly: the controller turns by axis × look speed × 100 × the look gate degrees per second.
/// It also teaches the script the game's verbs (<c>dial KEYPAD NOTE</c>).
/// </summary>
public static class PlayerSteering
{
    public static void Attach(ScriptPlayer player, Engine engine)
    {
        var steering = new BodySteering(engine)
        {
            YawGain = () => Gain(engine, yaw: true),
            PitchGain = () => Gain(engine, yaw: false),
            View = static scene => scene.FindWithTag("Player")?.GetComponent<FirstPersonController>()?.playerCameraHolder?.Transform,
        };
        player.Steering = steering;
        player.Verbs = new warehouse.KeyPadDialing(engine);
    }

    private static float Gain(Engine engine, bool yaw)
    {
        var body = engine.Scene.FindWithTag("Player")?.GetComponent<FirstPersonController>();
        float speed = body is null ? 2f : yaw ? body.lookSpeedX : body.lookSpeedY;
        return speed * 100f * FirstPersonController.CamSpeedM;
    }
}
