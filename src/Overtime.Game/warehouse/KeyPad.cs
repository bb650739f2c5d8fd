using System.Numerics;
using Overtime.Game.doors;
using Overtime.Game.frontend;
using Overtime.Game.story;
using Overtime.Platform.Audio;
using Overtime.Platform.Core;
using Overtime.Platform.Input;
using Overtime.Platform.Physics;
using Overtime.Platform.Ui;

namespace Overtime.Game.warehouse;

/// <summary>
/// A four-dial combination lock worked from inside its zone: T, Y, U and I turn the dials one digit each, and
/// the lock opens by itself in the first frame the four digits read the code. One class serves three locks:
/// the door keypad unlocks a door, the safe keypad leads to "Warehouse3", the Ogmund keypad to the chase.
/// </summary>
public class KeyPad : Component, IFrameHandler, ITriggerHandler, IPromptZone
{
    private const float DialStep = -36f;

    public string Text01 = "";

    /// <summary>The captive's conversation, which the safe keypad re-arms for its second talk.</summary>
    [RequiredWhen(nameof(IsSafeVallet))]
    public Thankyou _Thankyou = null!;

    /// <summary>Unlocked as soon as the player steps up to a safe keypad.</summary>
    [RequiredWhen(nameof(IsSafeVallet))]
    public SmartDoor ComputerRoomSmartDoor = null!;

    public SceneObject? ValetTrigger;

    public int Password;

    public bool IsSafeVallet;

    /// <summary>Wins over <see cref="IsSafeVallet"/>.</summary>
    public bool IsOgmund;

    public SmartDoor _Door_ThatwillGetUnLocked = null!;

    public SoundSource ClickSound = null!;

    public SoundSource UnLockedSound = null!;

    public SceneObject E = null!;

    public SceneObject Subtitle = null!;

    public Label PlayerText = null!;

    public SceneObject PlayerTextGB = null!;

    public SceneObject TalbotTextGB = null!;

    public Label TalbotText = null!;

    // The dial bodies, turned by T, Y, U and I.
    public SceneObject D1 = null!;
    public SceneObject D2 = null!;
    public SceneObject D3 = null!;
    public SceneObject D4 = null!;

    // The digits the dials show; the scene poses the bodies to match.
    public int D1N;
    public int D2N;
    public int D3N;
    public int D4N;

    /// <summary>Set when E is pressed at a safe keypad.</summary>
    public bool Interacted;

    private wakeUpManager wmanager = null!;

    private bool IsInside;

    private bool IsDone;

    /// <summary>True while the player counts as standing at the keypad.</summary>
    public bool PlayerIsInside => IsInside;

    /// <summary>True once <see cref="UnLock"/> has run.</summary>
    public bool IsUnlocked => IsDone;

    /// <summary>The four digits read as one number, in 32-bit arithmetic as the code was always compared.</summary>
    public int CodeValue => unchecked((D1N * 1000) + (D2N * 100) + (D3N * 10) + D4N);

    protected override void OnStart()
    {
        if (ValetTrigger.IsPresent())
        {
            ValetTrigger!.SetActive(false);
        }
        wmanager = Scene.FindFirst<wakeUpManager>()!;
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.Tag != "Player" || IsDone)
        {
            return;
        }
        if (IsSafeVallet && !IsOgmund)
        {
            ComputerRoomSmartDoor.DoorIsLocked = false;
            E.SetActive(true);
        }
        IsInside = true;
        SetKeysHint(true);
    }

    // No tag test. The Ogmund keypad keeps its zone flag and hint once the player has been there.
    public void OnTriggerLeave(Collider other)
    {
        if (!IsOgmund)
        {
            IsInside = false;
            SetKeysHint(false);
        }
        SharedPrompt.Hide(this, E);
    }

    public void OnFrame()
    {
        if (IsOgmund)
        {
            if (IsInside)
            {
                TurnDials(Vector3.UnitY);
            }
            if (CodeMatches())
            {
                SceneTransition.LoadWithBreak(this, GameScenes.AnimationChaseScene);
            }
            return;
        }

        if (Input.IsPressed(Key.E) && IsInside && !IsDone)
        {
            Dialogue.ShowRemark(TalbotTextGB, E, Subtitle, PlayerTextGB, PlayerText, Text01, playerSpeaks: true);
            if (IsSafeVallet)
            {
                Interacted = true;
                _Thankyou.IsDone = false;
                _Thankyou.SpeackN = 2;
            }
        }

        // Unlike a remark zone, Space leaves the zone armed, so the dials keep working.
        if (Input.IsPressed(Key.Space) && IsInside)
        {
            Dialogue.CloseLine(Subtitle);
        }

        if (IsInside)
        {
            TurnDials(Vector3.UnitZ);
        }

        if (CodeMatches())
        {
            UnLock();
        }
    }

    public void UnLock()
    {
        Log.Write("UnLocked!!");
        UnLockedSound.Play();
        if (!IsSafeVallet && !IsOgmund)
        {
            _Door_ThatwillGetUnLocked.DoorIsLocked = false;
        }
        else if (IsSafeVallet && !IsOgmund)
        {
            SceneTransition.LoadWithBreak(this, GameScenes.Warehouse3);
        }
        else if (!IsSafeVallet && IsOgmund)
        {
            Log.Write("ISOgmund");
        }
        IsDone = true;
    }

    // Runs after the frame's dial steps, pressed or not, so dials that already show the code open at once.
    private bool CodeMatches() => !IsDone && IsInside && CodeValue == Password;

    private void TurnDials(Vector3 axis)
    {
        Dial(Key.T, D1, ref D1N, axis);
        Dial(Key.Y, D2, ref D2N, axis);
        Dial(Key.U, D3, ref D3N, axis);
        Dial(Key.I, D4, ref D4N, axis);
    }

    private void Dial(Key key, SceneObject body, ref int digit, Vector3 axis)
    {
        if (!Input.IsPressed(key) || IsDone)
        {
            return;
        }
        body.Transform.RotateLocal(axis, DialStep);
        ClickSound.Play();
        // Nine rolls over to zero; a start value above nine does too, a negative one counts up.
        digit = digit > 8 ? 0 : digit + 1;
    }

    private void SetKeysHint(bool on)
    {
        if (wmanager.Keys.IsPresent())
        {
            wmanager.Keys!.SetActive(on);
        }
    }

    SceneObject? IPromptZone.Prompt => E;

    bool IPromptZone.PromptWanted => IsInside && !IsDone;
}
