using Overtime.Game.frontend;
using Overtime.Platform.Audio;
using Overtime.Platform.Core;

namespace Overtime.Game.cutscenes;

/// <summary>
/// The first death cutscene: the squish, the cook's figure leaving, the alarm and the machine fading out, and the
/// next scene 13 s after the start whatever the clip did.
/// </summary>
public class playDeathSound : Component, IFrameHandler
{
    public SceneObject SqushSound = null!;

    public SceneObject Dorrit = null!;

    public SoundSource Alarm = null!;

    public SoundSource MachinSound = null!;

    private bool slowDown;

    // Volume per second: a full-volume sound is silent a second after the fade begins.
    private float speed = 1f;

    protected override void OnStart() => CallLater("ChangeScene", 13f);

    public void OnFrame()
    {
        if (slowDown)
        {
            float step = Time.DeltaTime * speed;
            Alarm.Volume -= step;
            MachinSound.Volume -= step;
        }
    }

    /// <summary>The squish sounds from its own object, which plays when activated.</summary>
    public void PlaySqoushSFX() => SqushSound.SetActive(true);

    public void CanSlowDown()
    {
        Dorrit.SetActive(false);
        slowDown = true;
    }

    public void ChangeScene() => SceneTransition.LoadWithBreak(this, GameScenes.EndAnimationWarehouse1);
}
