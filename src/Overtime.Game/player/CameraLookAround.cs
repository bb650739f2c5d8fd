/*
 * Turns mouse movement into a view each late frame: yaw accumulates on this object's own
 * transform, while pitch is kept in rotationX and written whole to playerCamera.
 * FirstPersonController.CamSpeedM plays no part here.
 */
using System.Numerics;
using Overtime.Platform.Core;
using Overtime.Platform.Input;

namespace Overtime.Game.player;

/// <summary>A free-look rig (the seated view): turns itself and pitches its camera, ignoring the player's gates.</summary>
public class CameraLookAround : Component, ILateFrameHandler
{
    private float rotationX;

    public SceneObject playerCamera = null!;

    [SceneField]
    private float lookSpeed = 2f;

    public void OnLateFrame() => HandleMouseLook();

    private void HandleMouseLook()
    {
        float dt = Time.DeltaTime;
        rotationX += -Input.GetAxis(Axis.MouseY) * lookSpeed * dt * 100f;
        // In degrees; the clamp stops the view from tipping past straight up or down.
        rotationX = Math.Clamp(rotationX, -90f, 90f);
        playerCamera.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathUtil.DegToRad(rotationX));
        float yaw = Input.GetAxis(Axis.MouseX) * lookSpeed * dt * 100f;
        if (yaw != 0f)
        {
            Transform.RotateLocal(Vector3.UnitY, yaw);
        }
    }
}
