using System.Numerics;
using Overtime.Platform.Core;

namespace Overtime.Platform.Particles;

/// <summary>
/// A particle system: emits for <see cref="Duration"/> seconds (again and again when looping) at
/// <see cref="EmissionRate"/> per second plus a burst at each cycle's start. The simulation is seeded, so a run
/// is repeatable, and works in preallocated storage.
/// </summary>
public sealed class ParticleEmitter : Component, IEngineFrameHandler
{
    private Particle[] _particles = [];
    private int _count;
    private float _cycleTime;
    private float _owed;
    private bool _autoPlayCancelled;
    private SeededRandom _random = new(1);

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

    /// <summary>Linear RGBA at birth; particles fade out over their life. Null leaves the renderer's own pale colour.</summary>
    public Vector4? Color;

    /// <summary>Follow the game's time scale (a paused game freezes its particles).</summary>
    public bool UseScaledTime = true;

    /// <summary>
    /// True from Play until Stop, or until a non-looping cycle has ended and its last particle died.
    /// </summary>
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

    /// <summary>Starts a cycle from its beginning, with its burst. Live particles carry on.</summary>
    public void Play()
    {
        CancelAutoPlay();
        Reserve();
        IsPlaying = true;
        IsEmitting = true;
        PlayTime = 0f;
        EmittedCount = 0;
        _cycleTime = 0f;
        _owed = 0f;
        Emit(BurstCount);
        EndCycleIfEmpty();
    }

    /// <summary>Stops emitting; live particles finish their lives unless <paramref name="clear"/> is set.</summary>
    public void Stop(bool clear = false)
    {
        CancelAutoPlay();
        IsPlaying = false;
        IsEmitting = false;
        _owed = 0f;
        if (clear)
        {
            _count = 0;
        }
    }

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits particles now, whether or not the emitter plays, as far as storage allows.</summary>
    public void Emit(int count)
    {
        if (count <= 0 || Owner is null)
        {
            return;
        }
        Reserve();
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        var axis = Direction.LengthSquared() < 1e-12f ? Vector3.UnitY : Vector3.Normalize(Direction);
        for (int i = 0; i < count && _count < _particles.Length; i++)
        {
            var dir = Vector3.Transform(ConeDirection(axis), rotation);
            ref var p = ref _particles[_count++];
            p.Position = origin;
            p.Velocity = dir * StartSpeed.At(_random.NextUnit());
            p.Size = StartSize.At(_random.NextUnit());
            p.Lifetime = StartLifetime.At(_random.NextUnit());
            p.Age = 0f;
            EmittedCount++;
        }
    }

    /// <summary>Advances the simulation by a number of seconds (the frame does this by itself).</summary>
    public void Simulate(float seconds)
    {
        if (!(seconds > 0f))
        {
            return;
        }
        Age(seconds);
        if (IsPlaying)
        {
            PlayTime += seconds;
            if (IsEmitting)
            {
                RunEmission(seconds);
            }
            if (!IsEmitting && _count == 0)
            {
                IsPlaying = false;
            }
        }
    }

    void IEngineFrameHandler.OnEngineFrame() => Simulate(UseScaledTime ? Time.DeltaTime : Time.UnscaledDeltaTime);

    protected override void OnCreate()
    {
        _random = new SeededRandom(Seed);
        Reserve();
    }

    protected override void OnEnabled()
    {
        bool auto = PlayOnStart && !_autoPlayCancelled;
        _autoPlayCancelled = true;
        if (auto)
        {
            Play();
        }
    }

    protected override void OnDisabled() => Stop(clear: true);

    private void Reserve()
    {
        int size = Math.Max(0, MaxParticles);
        if (_particles.Length != size)
        {
            var grown = new Particle[size];
            int keep = Math.Min(_count, size);
            Array.Copy(_particles, grown, keep);
            _particles = grown;
            _count = keep;
        }
    }

    // A Play or Stop before the emitter first goes live is the owner's decision and overrides PlayOnStart.
    private void CancelAutoPlay()
    {
        if (!IsActiveAndEnabled)
        {
            _autoPlayCancelled = true;
        }
    }

    private void Age(float seconds)
    {
        var gravityStep = Gravity * seconds;
        int i = 0;
        while (i < _count)
        {
            ref var p = ref _particles[i];
            p.Age += seconds;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += gravityStep;
            p.Position += p.Velocity * seconds;
            i++;
        }
    }

    private void RunEmission(float seconds)
    {
        float rate = MathF.Max(0f, EmissionRate);
        float remaining = seconds;
        while (remaining > 0f && IsEmitting)
        {
            float left = Duration - _cycleTime;
            if (left <= 0f)
            {
                if (!NextCycle())
                {
                    break;
                }
                continue;
            }
            float step = MathF.Min(remaining, left);
            _cycleTime += step;
            remaining -= step;
            _owed += rate * step;
            int due = (int)_owed;
            _owed -= due;
            Emit(due);
            if (_cycleTime >= Duration && !NextCycle())
            {
                break;
            }
        }
    }

    /// <summary>Begins the next cycle when looping; otherwise emission ends. False when emission ended.</summary>
    private bool NextCycle()
    {
        if (!Looping || Duration <= 0f)
        {
            IsEmitting = false;
            return false;
        }
        _cycleTime = 0f;
        Emit(BurstCount);
        return true;
    }

    private void EndCycleIfEmpty()
    {
        if (Duration <= 0f)
        {
            IsEmitting = false;
        }
    }

    private Vector3 ConeDirection(Vector3 axis)
    {
        float spread = Math.Clamp(SpreadAngle, 0f, 180f) * MathUtil.Deg2Rad;
        // Uniform over the spherical cap around the axis.
        float cosMax = MathF.Cos(spread);
        float z = 1f - (_random.NextUnit() * (1f - cosMax));
        float r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
        float phi = _random.NextUnit() * 2f * MathF.PI;
        var local = new Vector3(r * MathF.Cos(phi), r * MathF.Sin(phi), z);
        var rotation = FromTo(Vector3.UnitZ, axis);
        return Vector3.Transform(local, rotation);
    }

    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float dot = Vector3.Dot(from, to);
        if (dot > 0.99999f)
        {
            return Quaternion.Identity;
        }
        if (dot < -0.99999f)
        {
            return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        }
        var cross = Vector3.Cross(from, to);
        return Quaternion.Normalize(new Quaternion(cross, 1f + dot));
    }
}

/// <summary>A small xorshift generator: the same seed gives the same particles on every machine.</summary>
internal struct SeededRandom
{
    private uint _state;

    public SeededRandom(int seed) => _state = seed == 0 ? 0x9E3779B9u : (uint)seed;

    /// <summary>A uniform value in 0..1 (1 excluded).</summary>
    public float NextUnit()
    {
        uint x = _state;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _state = x;
        return (x >> 8) * (1f / 16777216f);
    }
}
