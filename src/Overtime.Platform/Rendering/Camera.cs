using System.Numerics;
using Overtime.Platform.Core;
using Overtime.Platform.Options;

namespace Overtime.Platform.Rendering;

/// <summary>A perspective camera. Among the live cameras, the one activated last draws.</summary>
public sealed class Camera : Component
{
    /// <summary>The vertical field of view the scene frames this camera for, in degrees.</summary>
    public float FieldOfView = 60f;

    /// <summary>The player's own eyes: these take the player's field-of-view option instead of the scene's.</summary>
    public bool PlayerView;
    public float NearClip = 0.05f;
    public float FarClip = 300f;

    /// <summary>The field of view it draws with: the player's option for the player's eyes, else the scene's.</summary>
    public float ViewAngle => PlayerView && Owner is not null ? Engine.Options.FieldOfView : FieldOfView;

    /// <summary>The aspect ratio of the screen it draws to.</summary>
    public float Aspect => Engine.Platform.Aspect;

    /// <summary>A ray through a viewport point: (0,0) bottom left, (1,1) top right.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        float tanHalf = MathF.Tan(ViewAngle * 0.5f * MathUtil.Deg2Rad);
        float x = ((viewport.X * 2f) - 1f) * tanHalf * Aspect;
        float y = ((viewport.Y * 2f) - 1f) * tanHalf;
        var local = Vector3.Normalize(new Vector3(x, y, 1f));
        var t = Owner.Transform;
        return new Ray(t.Position, Vector3.Normalize(t.TransformDirection(local)));
    }

    /// <summary>A ray through a pixel position, y measured from the top of the screen.</summary>
    public Ray ScreenPointToRay(Vector2 pixel)
    {
        var p = Engine.Platform;
        float vx = p.ScreenWidth <= 0 ? 0.5f : pixel.X / p.ScreenWidth;
        float vy = p.ScreenHeight <= 0 ? 0.5f : 1f - (pixel.Y / p.ScreenHeight);
        return ViewportPointToRay(new Vector3(vx, vy, 0f));
    }

    /// <summary>Where a world point shows on the screen (pixels, y from the top); false when it is behind the camera.</summary>
    public bool WorldToScreenPoint(Vector3 world, out Vector2 pixel)
    {
        var t = Owner.Transform;
        var local = Vector3.Transform(world - t.Position, Quaternion.Inverse(t.Rotation));
        pixel = default;
        if (local.Z <= NearClip * 0.5f)
        {
            return false;
        }
        float tanHalf = MathF.Tan(ViewAngle * 0.5f * MathUtil.Deg2Rad);
        float x = local.X / local.Z / (tanHalf * Aspect);
        float y = local.Y / local.Z / tanHalf;
        var p = Engine.Platform;
        pixel = new Vector2((x + 1f) * 0.5f * p.ScreenWidth, (1f - ((y + 1f) * 0.5f)) * p.ScreenHeight);
        return true;
    }

    internal override void JoinScene(Scene scene) => scene.Cameras.Add(this);

    internal override void LeaveScene(Scene scene) => scene.Cameras.Remove(this);
}

/// <summary>Live cameras in the order they became live.</summary>
public sealed class CameraRegistry
{
    private readonly List<Camera> _live = [];

    public Camera? Current => _live.Count == 0 ? null : _live[^1];

    public IReadOnlyList<Camera> Live => _live;

    internal void Add(Camera camera)
    {
        _live.Remove(camera);
        _live.Add(camera);
    }

    internal void Remove(Camera camera) => _live.Remove(camera);
}

/// <summary>The scene's rendering services: its cameras and its look.</summary>
public static class SceneRendering
{
    extension(Scene scene)
    {
        /// <summary>The scene's live cameras.</summary>
        public CameraRegistry Cameras => scene.Services.Get(static _ => new CameraRegistry());

        /// <summary>The camera activated last among the live ones, or null.</summary>
        public Camera? MainCamera => scene.Services.Find<CameraRegistry>()?.Current;

        /// <summary>Ambient light, fog and background of the scene, for the renderer.</summary>
        public SceneLook Look => scene.Services.Get(static _ => new SceneLook());
    }
}
