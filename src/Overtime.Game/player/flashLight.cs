using System.Numerics;
using Overtime.Platform.Core;

namespace Overtime.Game.player;

/// <summary>Carries a light behind the object it follows: a fixed world offset, and a turn that lags a little.</summary>
public class flashLight : Component, ILateFrameHandler
{
    private Vector3 vectorOffser;

    public SceneObject goFollow = null!;

    public float speed;

    protected override void OnStart() => vectorOffser = Transform.Position - goFollow.Transform.Position;

    public void OnLateFrame()
    {
        var target = goFollow.Transform;
        // The offset stays in world axes; it does not turn with the followed object.
        Transform.Position = target.Position + vectorOffser;
        Transform.Rotation = MathUtil.Slerp(Transform.Rotation, target.Rotation, speed * Time.DeltaTime);
    }
}
