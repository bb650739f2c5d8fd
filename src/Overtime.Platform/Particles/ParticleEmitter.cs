using System.Numerics;
using Overtime.Platform.Core;

namespace Overtime.Platform.Particles;

/// <summary>
/// A particle system: emits for <see cref="Duration"/> seconds (again and again when looping) at
/// <see cref="EmissionRate"/> per second plus a burst at each cycle's start. The simulation is seeded, so a run
/// is repeatable, and works in preallocated storage.
/// </summary>
public sealed class ParticleEmitter : Component, IFrameHandler
{
    private Particle[] _particles = [];
    private int _count;

    /// <summary>Seconds of emission per cycle.</summary>
    public float Duration = 5f;

    public bool Looping = true;

    public bool PlayOnStart = true;

    public ValueRange StartSpeed = 5f;

    public ValueRange StartSize = 1f;

    public ValueRange StartLifetime = 5f;

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate = 10f;

    /// <summary>Particles emitted at once at the start of each cycle.</summary>
    public int BurstCount;

    /// <summary>Upper bound on live particles; storage of this size is made once.</summary>
    public int MaxParticles = 1000;

    /// <summary>Emission direction in the object's local space.</summary>
    public Vector3 Direction = Vector3.UnitY;

    /// <summary>Half-angle in degrees of the cone particles leave in.</summary>
    public float SpreadAngle = 25f;

    /// <summary>Acceleration in units per second squared, world space.</summary>
    public Vector3 Gravity;

    public int Seed = 1;

    /// <summary>Follow the game's time scale (a paused game freezes its particles).</summary>
    public bool UseScaledTime = true;

    public bool IsPlaying { get; private set; }

    /// <summary>True while playing and within a cycle's emission time.</summary>
    public bool IsEmitting { get; private set; }

    /// <summary>Seconds since Play, in the emitter's time.</summary>
    public float PlayTime { get; private set; }

    /// <summary>Particles emitted since Play.</summary>
    public int EmittedCount { get; private set; }

    public int ParticleCount => _count;

    /// <summary>The live particles, for drawing.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, _count);

    /// <summary>Starts emitting from the beginning of a cycle. Live particles carry on.</summary>
    public void Play()
    {
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/> is set.</summary>
    public void Stop(bool clear = false)
    {
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits particles now, whether or not the emitter plays.</summary>
    public void Emit(int count)
    {
    }

    /// <summary>Advances the simulation by a number of seconds (the frame does this by itself).</summary>
    public void Simulate(float seconds)
    {
    }

    void IFrameHandler.OnFrame() => Simulate(UseScaledTime ? Time.DeltaTime : Time.UnscaledDeltaTime);
}
