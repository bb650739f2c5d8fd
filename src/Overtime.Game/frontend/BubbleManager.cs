using Overtime.Platform.Core;

namespace Overtime.Game.frontend;

/// <summary>Plays a bubble burst when its scene starts, if asked to, and hides the burst's object on a scene event.</summary>
public class BubbleManager : Component
{
    public bool DoBubbleOnAwake;

    public BubbleParticles _BubbleParticles = null!;

    public SceneObject _BubbleParticleGameObject = null!;

    protected override void OnStart()
    {
        if (DoBubbleOnAwake)
        {
            _BubbleParticleGameObject.SetActive(true);
            _BubbleParticles.TriggerBubbles();
        }
    }

    public void TurnoffBubble() => _BubbleParticleGameObject.SetActive(false);
}
