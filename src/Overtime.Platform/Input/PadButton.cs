namespace Overtime.Platform.Input;

/// <summary>Gamepad buttons by their place, named as on the usual pad (A at the bottom of the right face).</summary>
public enum PadButton
{
    None,
    A,
    B,
    X,
    Y,
    LeftShoulder,
    RightShoulder,
    LeftTrigger,
    RightTrigger,
    Back,
    Start,
    LeftStick,
    RightStick,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
}

/// <summary>Which kind of device the player touched last, so hints can name its keys or buttons.</summary>
public enum InputDevice
{
    Keyboard,
    Gamepad,
}
