using System.Numerics;
using Overtime.Platform.Core;

namespace Overtime.Platform.Rendering;

/// <summary>The moving parts of a built figure: the eyes that blink and the mouth that opens.</summary>
public sealed class FigureParts(SceneObject head, SceneObject eyeL, SceneObject eyeR, SceneObject mouth)
{
    public SceneObject Head { get; } = head;

    public SceneObject EyeL { get; } = eyeL;

    public SceneObject EyeR { get; } = eyeR;

    public SceneObject Mouth { get; } = mouth;

    /// <param name="blink">0 open, 1 shut.</param>
    /// <param name="open">0 closed, 1 wide open.</param>
    public void Pose(float blink, float open)
    {
        var lid = new Vector3(1f, 1f - 0.9f * blink, 1f);
        EyeL.Transform.LocalScale = lid;
        EyeR.Transform.LocalScale = lid;
        Mouth.Transform.LocalScale = new Vector3(1f - 0.25f * open, 1f + 2.2f * open, 1f);
    }
}
