using Overtime.Platform.Core;

namespace Overtime.Game.story;

/// <summary>
/// Opens the first shift: the scene is seen through the sleeping camera, and the player gets his body 11.5 s
/// later. Also holds the keypad's hint object, which only the keypad switches.
/// </summary>
public class wakeUpManager : Component
{
    private const float SleepSeconds = 11.5f;

    /// <summary>Starts the player at once, without the sleeping camera.</summary>
    public bool DebugMode;

    public SceneObject Player = null!;
    public SceneObject SleepingCam = null!;
    public SceneObject ControllerCanva = null!;

    /// <summary>The keypad's hint; never switched here.</summary>
    public SceneObject? Keys;

    protected override void OnCreate()
    {
        if (DebugMode)
        {
            SleepingCam.SetActive(false);
            Player.SetActive(true);
        }
        else
        {
            SleepingCam.SetActive(true);
            Player.SetActive(false);
            CallLater(nameof(SpawnPlayer), SleepSeconds);
        }
    }

    public void SpawnPlayer()
    {
        Log.Write("SpawnPlayer");
        Player.SetActive(true);
        ControllerCanva.SetActive(true);
        SleepingCam.SetActive(false);
    }
}
