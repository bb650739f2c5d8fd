namespace Overtime.Platform.Audio;

/// <summary>The rooms' acoustics a zone can name in scene data.</summary>
public enum RoomReverb
{
    None,
    SmallTiled,
    Dining,
    SteelKitchen,
    Warehouse,
    ColdStore,
    Corridor,
}

/// <summary>
/// What the mixer's reverb is set to: how long the tail rings (0..1 of its feedback), how dull it turns
/// (damping, 0..1) and how much of it is heard (wet, 0..1).
/// </summary>
public readonly record struct ReverbSettings(float Feedback, float Damping, float Wet)
{
    public static readonly ReverbSettings Dry = new(0f, 0.5f, 0f);

    public static ReverbSettings Of(RoomReverb room) => room switch
    {
        // Hard small surfaces: a short bright flutter.
        RoomReverb.SmallTiled => new(0.70f, 0.15f, 0.45f),
        RoomReverb.Dining => new(0.72f, 0.55f, 0.22f),
        RoomReverb.SteelKitchen => new(0.78f, 0.25f, 0.35f),
        // Big bare concrete: a long dark tail.
        RoomReverb.Warehouse => new(0.90f, 0.45f, 0.50f),
        // Close, dead and dull behind its insulated walls.
        RoomReverb.ColdStore => new(0.55f, 0.80f, 0.20f),
        RoomReverb.Corridor => new(0.80f, 0.40f, 0.30f),
        _ => Dry,
    };

    public static ReverbSettings Lerp(ReverbSettings a, ReverbSettings b, float t) => new(
        a.Feedback + ((b.Feedback - a.Feedback) * t),
        a.Damping + ((b.Damping - a.Damping) * t),
        a.Wet + ((b.Wet - a.Wet) * t));
}
