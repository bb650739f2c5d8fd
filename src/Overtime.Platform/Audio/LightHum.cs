using Overtime.Platform.Core;
using Overtime.Platform.Rendering;

namespace Overtime.Platform.Audio;

/// <summary>
/// A lamp's hum that follows the lamp: as loud as the light is bright against its brightness at the start and
/// as its <see cref="LampFlicker"/> lets it, so a flickering tube stutters in the ear too, and silent while the
/// lamp is switched off (its room hidden).
/// </summary>
public sealed class LightHum : Component, IFrameHandler
{
    public Light? Lamp;

    /// <summary>The hum; unset, the first sound source on this object.</summary>
    public SoundSource? Hum;

    private float _full = -1f;
    private LampFlicker? _flicker;

    void IFrameHandler.OnFrame()
    {
        Hum ??= GetComponent<SoundSource>();
        if (!Hum.IsPresent())
        {
            return;
        }
        if (!Lamp.IsPresent() || !Lamp!.IsActiveAndEnabled)
        {
            Hum!.Level = 0f;
            return;
        }
        if (_full < 0f)
        {
            _full = MathF.Max(1e-3f, Lamp.Intensity);
            _flicker = LampFlicker.Above(Lamp.Owner);
        }
        float flicker = _flicker.IsPresent() && _flicker!.IsActiveAndEnabled ? _flicker.Value : 1f;
        Hum!.Level = Math.Clamp(Lamp.Intensity / _full * flicker, 0f, 1f);
    }
}
