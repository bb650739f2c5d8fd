/*
 * Turns each frame's input into one movement of the body. OnCreate finds the camera and the mover
 * and records the resting eye height; OnFrame then runs the steps in a fixed order, sharing
 * moveDirection and isCrouching, and ends with the single Move call. Crouching alone spreads over
 * several frames, as a routine. Focus works by a ray from the view: a change of the hit object
 * drives OnBlur and OnFocus, and the interact key calls OnInteract. The static SpeedM and
 * CamSpeedM scale walking and looking only; jumping, crouching and interacting do not consult
 * them.
 */
using System.Collections;
using System.Numerics;
using Overtime.Platform.Audio;
using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Options;
using Overtime.Platform.Physics;
using Overtime.Platform.Rendering;

namespace Overtime.Game.player;

/// <summary>
/// The player's body: walking, running, crouching, jumping, looking, head-bob, and the focus on interactables.
/// Story components freeze and free it through the two process-wide gates.
/// </summary>
public class FirstPersonController : Component, IFrameHandler
{
    /// <summary>Movement gate: multiplies the walking input. Reset to 1 by every new controller.</summary>
    public static float SpeedM = 1f;

    /// <summary>Look gate and look sensitivity: multiplies both look turns. Survives scene loads.</summary>
    public static float CamSpeedM = 1f;

    // Functional Options
    public bool canRun = true;
    public bool canJump = true;
    public bool canCrouch = true;
    public bool canUseHeadBob = true;
    public bool canInteract = true;

    // Controls
    public Key runKey = Key.LeftShift;
    public Key jumpKey = Key.Space;
    public Key crouchKey = Key.LeftControl;
    public Key interactKey = Key.E;

    // Movement Parameters
    public float walkSpeed = 3f;
    public float runSpeed = 6f;
    public float crouchSpeed = 1.5f;

    /// <summary>
    /// Velocity in units per second. X and Z are rebuilt from input each frame, while Y carries
    /// over between frames so that jumps and falls keep their vertical speed.
    /// </summary>
    private Vector3 moveDirection;
    /// <summary>
    /// X holds the forward speed and Y the sideways speed, both already scaled by SpeedM.
    /// </summary>
    private Vector2 currentInput;
    private float rotationX;

    // Look Parameters
    public float lookSpeedX = 2f;
    public float lookSpeedY = 2f;
    public float upperLookLimit = 80f;
    public float lowerLookLimit = 80f;

    // Jump Parameters
    public float jumpForce = 8f;
    public float gravity = 30f;

    // Crouch Parameters
    public float crouchHeight = 0.5f;
    public float standingHeight = 2f;
    public float timeToCrouch = 0.25f;
    public Vector3 crouchingCenter = new(0f, 0.5f, 0f);
    public Vector3 standingCenter = Vector3.Zero;
    private bool isCrouching;
    private bool duringCrouchAnimation;

    // Head Bob Parameters
    public float walkBobSpeed = 14f;
    public float walkBobAmount = 0.05f;
    public float runBobSpeed = 18f;
    public float runBobAmount = 0.1f;
    public float crouchBobSpeed = 8f;
    public float crouchBobAmount = 0.025f;
    private float defaultCameraYPos;
    /// <summary>
    /// Phase of the bob in radians. It is not reset on stopping, so the next step continues the
    /// wave where it left off.
    /// </summary>
    private float bobTimer;

    // Audio Settings
    public SoundSource? walkAudioSource;
    public SoundSource? runAudioSource;
    public SoundSource? crouchAudioSource;
    public SoundSource? jumpAudioSource;

    // Interaction Settings
    public Vector3 interactionRayPoint = new(0.5f, 0.5f, 0f);
    public float interactionDistance = 2f;
    /// <summary>
    /// A mask for the ray query, not a layer number. It limits only the press test; focus compares
    /// the object's layer with InteractableLayerCode itself.
    /// </summary>
    public int interactionLayer = Layers.Mask(AppConstants.InteractableLayerCode);
    private Interactable? currentInteractable;
    private SceneObject? lastHitObject;

    private Camera playerCamera = null!;
    public SceneObject playerCameraHolder = null!;
    private CharacterMover characterController = null!;

    /// <summary>While false the body does nothing. Nothing in the game turns it off.</summary>
    public bool CanMove { get; private set; } = true;

    private bool runLatched;

    private bool IsRunning => canRun && (RunToggles ? runLatched : Input.IsHeld(runKey));

    private bool ShouldJump => Input.IsPressed(jumpKey) && characterController.IsGrounded;

    // Toggle: each press crouches or stands. Hold: crouched while the key is held.
    private bool ShouldCrouch =>
        !duringCrouchAnimation && characterController.IsGrounded
        && (CrouchHolds ? Input.IsHeld(crouchKey) != isCrouching : Input.IsPressed(crouchKey));

    private bool RunToggles => Engine.Options.Index(Option.RunMode) == OptionTable.Toggle;

    private bool CrouchHolds => Engine.Options.Index(Option.CrouchMode) == OptionTable.Hold;

    protected override void OnCreate()
    {
        // Being static, the gate would otherwise carry a value of 0 from an earlier controller
        // into this one and hold the new body in place.
        SpeedM = 1f;
        // The camera sits on the body or, as in the scenes, on the holder below it.
        playerCamera = Owner.GetComponentInChildren<Camera>()!;
        characterController = GetComponent<CharacterMover>()!;
        Engine.Platform.CursorLocked = true;
        Engine.Platform.CursorVisible = false;
        // Taken before any bobbing; HandleHeadBob and SettleHeadBob both work from this height.
        defaultCameraYPos = playerCameraHolder.Transform.LocalPosition.Y;
    }

    public void OnFrame()
    {
        if (!CanMove)
        {
            return;
        }
        // Order matters: this sets the horizontal velocity that HandleHeadBob tests, HandleJump
        // may then replace the vertical part, and ApplyFinalMovements spends the result last. The
        // walk direction uses the body's facing from before this frame's look turn.
        HandleMovement();
        HandleMouseLook();
        if (canJump)
        {
            HandleJump();
        }
        if (canCrouch)
        {
            HandleCrouch();
        }
        if (canUseHeadBob && Engine.Options.IsOn(Option.HeadBob))
        {
            HandleHeadBob();
        }
        else if (canUseHeadBob)
        {
            SettleHeadBob();
        }
        if (canInteract)
        {
            // Runs after looking and bobbing so the ray follows this frame's view, and before the
            // input step so a press goes to the object now in focus.
            HandleInteractionCheck();
            HandleInteractionInput();
        }
        ApplyFinalMovements();
    }

    private void HandleMovement()
    {
        UpdateRunLatch();
        bool running = IsRunning;
        float speed = isCrouching ? crouchSpeed : running ? runSpeed : walkSpeed;
        currentInput = new Vector2(
            speed * Input.GetAxis(Axis.Vertical) * SpeedM,
            speed * Input.GetAxis(Axis.Horizontal) * SpeedM);

        var forward = Transform.Forward;
        var right = Transform.Right;
        moveDirection.X = (forward.X * currentInput.X) + (right.X * currentInput.Y);
        moveDirection.Z = (forward.Z * currentInput.X) + (right.Z * currentInput.Y);

        HandleFootsteps(running);
    }

    // Toggle run: a press starts or stops running; letting go of the movement stops it.
    private void UpdateRunLatch()
    {
        if (!RunToggles)
        {
            runLatched = false;
            return;
        }
        if (Input.IsPressed(runKey))
        {
            runLatched = !runLatched;
        }
        // Checked after the press, so pressing the run key while standing still does not latch a
        // run.
        if (Input.GetAxis(Axis.Vertical) == 0f && Input.GetAxis(Axis.Horizontal) == 0f)
        {
            runLatched = false;
        }
    }

    // With head bob switched off the eyes go back to their height and stay there.
    private void SettleHeadBob()
    {
        var holder = playerCameraHolder.Transform;
        var p = holder.LocalPosition;
        if (p.Y != defaultCameraYPos)
        {
            holder.LocalPosition = new Vector3(p.X, defaultCameraYPos, p.Z);
        }
    }

    private void HandleFootsteps(bool running)
    {
        // The length includes SpeedM, so a gate of 0 reads as standing still and silences the
        // steps.
        float amount = currentInput.Length();
        // At exactly 0.01 the body counts as neither moving nor still.
        bool moving = amount > 0.01f;
        bool still = amount < 0.01f;

        SoundSource? current;
        if (isCrouching)
        {
            current = crouchAudioSource;
            StopIfPlaying(walkAudioSource);
            StopIfPlaying(runAudioSource);
        }
        else if (running)
        {
            current = runAudioSource;
            StopIfPlaying(walkAudioSource);
            StopIfPlaying(crouchAudioSource);
        }
        else
        {
            current = walkAudioSource;
            StopIfPlaying(crouchAudioSource);
            StopIfPlaying(runAudioSource);
        }

        if (current.IsPresent() && !current!.IsPlaying && moving)
        {
            current.Play();
        }

        if (still)
        {
            StopIfPlaying(walkAudioSource);
            StopIfPlaying(crouchAudioSource);
            StopIfPlaying(runAudioSource);
        }
    }

    private static void StopIfPlaying(SoundSource? source)
    {
        if (source.IsPresent() && source!.IsPlaying)
        {
            source.Stop();
        }
    }

    private void HandleMouseLook()
    {
        float dt = Time.DeltaTime;
        // In degrees. With the defaults and a gate of 1, an axis value of 1 held for 0.01 s gives
        // 2 × 0.01 × 100 = 2 degrees. PlayerSteering.Gain repeats this scaling, so the two must
        // change together.
        rotationX += -Input.GetAxis(Axis.MouseY) * lookSpeedY * dt * 100f * CamSpeedM;
        rotationX = Math.Clamp(rotationX, -upperLookLimit, lowerLookLimit);
        // Pitch goes on the holder and yaw on the body, so looking up or down does not tilt the
        // forward direction used for walking.
        playerCameraHolder.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathUtil.DegToRad(rotationX));
        float yaw = Input.GetAxis(Axis.MouseX) * lookSpeedX * dt * 100f * CamSpeedM;
        if (yaw != 0f)
        {
            Transform.RotateLocal(Vector3.UnitY, yaw);
        }
    }

    private void HandleJump()
    {
        if (ShouldJump)
        {
            moveDirection.Y = jumpForce;
            if (jumpAudioSource.IsPresent())
            {
                jumpAudioSource!.Play();
            }
        }
    }

    private void HandleCrouch()
    {
        if (ShouldCrouch)
        {
            StartRoutine(CrouchStand());
        }
    }

    private IEnumerator CrouchStand()
    {
        if (isCrouching)
        {
            // Something just overhead keeps the player crouched; the press is used up.
            var up = new Ray(playerCamera.Transform.Position, Vector3.UnitY);
            // Only standing up needs headroom. The ray starts at the camera and is half the
            // current height long, 0.25 at the default crouched height of 0.5.
            if (Scene.Physics.Raycast(up, characterController.Height * 0.5f))
            {
                // In hold mode the released key still disagrees with the stance, so a new attempt
                // starts on each grounded frame until there is room; in toggle mode another press
                // is needed.
                yield break;
            }
        }

        duringCrouchAnimation = true;
        float timeElapsed = 0f;
        float targetHeight = isCrouching ? standingHeight : crouchHeight;
        Vector3 targetCenter = isCrouching ? standingCenter : crouchingCenter;
        float startHeight = characterController.Height;
        Vector3 startCenter = characterController.Center;

        while (timeElapsed < timeToCrouch)
        {
            // Moves linearly from the start values: going from 2 to 0.5 over 0.25 s, t is 0.5 at
            // 0.125 s and the height is 1.25.
            float t = MathUtil.Clamp01(timeElapsed / timeToCrouch);
            characterController.Height = startHeight + ((targetHeight - startHeight) * t);
            characterController.Center = startCenter + ((targetCenter - startCenter) * t);
            timeElapsed += Time.DeltaTime;
            yield return null;
        }

        // The loop ends without writing t = 1, so the exact targets are set here. A timeToCrouch
        // of 0 skips the loop and comes straight to this.
        characterController.Height = targetHeight;
        characterController.Center = targetCenter;
        duringCrouchAnimation = false;
        // Flipped only at the end, so speed, step sound and bob keep to the old stance during the
        // change.
        isCrouching = !isCrouching;
    }

    private void HandleHeadBob()
    {
        if (!characterController.IsGrounded)
        {
            return;
        }
        // Standing still leaves the holder at its last bob height.
        if (MathF.Abs(moveDirection.X) <= 0.1f && MathF.Abs(moveDirection.Z) <= 0.1f)
        {
            return;
        }
        float speed;
        float amount;
        if (isCrouching)
        {
            speed = crouchBobSpeed;
            amount = crouchBobAmount;
        }
        else if (IsRunning)
        {
            speed = runBobSpeed;
            amount = runBobAmount;
        }
        else
        {
            speed = walkBobSpeed;
            amount = walkBobAmount;
        }
        // Changing gait alters how fast the phase grows, not the phase itself. At 14 radians per
        // second a walking cycle takes about 0.45 s.
        bobTimer += speed * Time.DeltaTime;
        var holder = playerCameraHolder.Transform;
        var p = holder.LocalPosition;
        // Computed from the resting height rather than the current one, so offsets do not add up;
        // walking swings up to 0.05 above and below it.
        holder.LocalPosition = new Vector3(p.X, defaultCameraYPos + (amount * MathF.Sin(bobTimer)), p.Z);
    }

    private void HandleInteractionCheck()
    {
        var ray = playerCamera.ViewportPointToRay(interactionRayPoint);
        // Every ray-taking layer, so whatever stands in front of an interactable hides it.
        if (!Scene.Physics.Raycast(ray, interactionDistance, out var hit))
        {
            if (lastHitObject.IsPresent())
            {
                lastHitObject = null;
            }
            if (currentInteractable.IsPresent())
            {
                currentInteractable!.OnBlur();
                currentInteractable = null;
            }
            return;
        }

        var obj = hit.Object;
        if (!lastHitObject.IsPresent())
        {
            lastHitObject = obj;
            if (obj.Layer == AppConstants.InteractableLayerCode)
            {
                Focus(obj);
            }
        }
        else if (ReferenceEquals(lastHitObject, obj))
        {
            // Still looking at the same thing.
        }
        else
        {
            // Blur comes before the new focus. Both calls are kept to a change of object, because
            // handlers such as DialogInteractable start a fade each time.
            if (currentInteractable.IsPresent())
            {
                currentInteractable!.OnBlur();
                currentInteractable = null;
            }
            if (obj.Layer == AppConstants.InteractableLayerCode)
            {
                Focus(obj);
            }
            lastHitObject = obj;
        }
    }

    private void Focus(SceneObject obj)
    {
        // An object on the interactable layer without an Interactable is not focused.
        currentInteractable = obj.GetComponent<Interactable>();
        currentInteractable?.OnFocus();
    }

    private void HandleInteractionInput()
    {
        if (!currentInteractable.IsPresent() || !Input.IsPressed(interactKey))
        {
            return;
        }
        var ray = playerCamera.ViewportPointToRay(interactionRayPoint);
        // Any hit on the interaction layers will do; it need not be the focused object.
        if (Scene.Physics.Raycast(ray, interactionDistance, interactionLayer))
        {
            currentInteractable!.OnInteract();
        }
    }

    private void ApplyFinalMovements()
    {
        float dt = Time.DeltaTime;
        // While grounded the vertical speed keeps its last value.
        if (!characterController.IsGrounded)
        {
            // The gravity field is a positive magnitude. At 0.02 s per frame, a jump at 8 slows to
            // 7.4 on the first airborne frame and moves the body up 0.148.
            moveDirection.Y -= gravity * dt;
        }
        characterController.Move(moveDirection * dt);
    }
}
