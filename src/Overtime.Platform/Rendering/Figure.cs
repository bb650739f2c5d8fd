using System.Numerics;
using Overtime.Platform.Core;

namespace Overtime.Platform.Rendering;

public enum Outfit
{
    Uniform,
    Coat,
    Apron,
    Suit,
    Torn,
}

public enum Headwear
{
    None,
    Cap,
    Hat,
}

/// <summary>
/// A person drawn from smooth parts on top of the object's own children: head and face, neck, torso, arms and
/// hands, legs and shoes, dressed by <see cref="Outfit"/>. The parts are made once, when the scene loads; the old
/// shapes of the object's children are switched off, except under <see cref="Keep"/>. The face blinks, and the
/// mouth moves while <see cref="Speaks"/> is on screen.
/// </summary>
public sealed class Figure : Component, IFrameHandler, ILoadPreparation
{
    public Outfit Outfit = Outfit.Uniform;
    public Headwear Headwear = Headwear.None;

    /// <summary>Top of the head above the object's origin, in metres; a child "Head" sets it when there is one.</summary>
    public float Height = 1.8f;

    /// <summary>Seated: the thighs go forward and <see cref="Height"/> is the standing height.</summary>
    public bool Sitting;

    /// <summary>Width of the shoulders and hips against an average build.</summary>
    public float Build = 1f;

    public Vector4 Skin = new(0.78f, 0.6f, 0.48f, 1f);
    public Vector4 Hair = new(0.12f, 0.08f, 0.06f, 1f);
    public Vector4 Top = new(0.4f, 0.4f, 0.42f, 1f);
    public Vector4 Bottom = new(0.1f, 0.1f, 0.12f, 1f);
    public Vector4 Shoes = new(0.06f, 0.05f, 0.05f, 1f);

    /// <summary>The cap or hat, the apron, the suit's tie.</summary>
    public Vector4 Accent = new(0.9f, 0.9f, 0.88f, 1f);

    /// <summary>Stains on the apron or the clothes; alpha 0 for none.</summary>
    public Vector4 Stain = new(0.3f, 0.05f, 0.03f, 0f);

    /// <summary>The pupils; with <see cref="EyeGlow"/> above 0 they shine in the dark.</summary>
    public Vector4 Eyes = new(0.04f, 0.03f, 0.03f, 1f);

    public float EyeGlow;

    public bool Blinks = true;

    /// <summary>The object that is on while this person's line is on screen ("Subtitle/Other"); empty for none.</summary>
    public string Speaks = "";

    /// <summary>Objects under this one (by name, at any depth) whose shapes stay as they are: a name tag, a knife in the hand.</summary>
    public string[] Keep = [];

    private FigureParts? _parts;
    private SceneObject? _speaks;
    private float _blinkPhase;

    /// <summary>The parts made for this figure; null before the scene has loaded it.</summary>
    public FigureParts? Parts => _parts;

    protected override void OnCreate() => Make();

    public void PrepareAtLoad() => Make();

    public void OnFrame()
    {
        if (_parts is null)
        {
            return;
        }
        float now = (float)Time.Now;
        float open = _speaks is { IsDestroyed: false, ActiveInHierarchy: true } ? Talk(now) : 0f;
        _parts.Pose(Blinks ? Blink(now + _blinkPhase) : 0f, open);
    }

    private void Make()
    {
        if (_parts is not null)
        {
            return;
        }
        _parts = FigureBuilder.Build(this);
        _speaks = Speaks.Length > 0 ? Scene.Find(Speaks) : null;
        // Figures side by side do not blink together.
        _blinkPhase = (Owner.Path.Length * 0.37f) % 3.1f;
        _parts.Pose(0f, 0f);
    }

    // Closed for a tenth of a second every 3.4 s.
    private static float Blink(float t)
    {
        float into = t % 3.4f;
        return into < 0.12f ? 1f - MathF.Abs(into - 0.06f) / 0.06f * 0.8f : 0f;
    }

    // Syllables: two uneven beats so the mouth does not pulse like a metronome.
    private static float Talk(float t)
    {
        float a = MathF.Sin(t * 17f) * 0.5f + 0.5f;
        float b = MathF.Sin(t * 6.3f + 1.1f) * 0.5f + 0.5f;
        return MathF.Min(1f, a * (0.4f + 0.8f * b));
    }
}
