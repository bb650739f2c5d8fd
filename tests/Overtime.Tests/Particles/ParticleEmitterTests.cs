/*
 * Checks how a particle emitter emits, ages, bounds and clears its particles. Most tests call Rig
 * to get an engine with one idle emitter, start it with Play, advance time with Run and then
 * compare the emitter's counts or particles. The counts can be worked out by hand because time
 * moves in fixed steps of a sixteenth of a second. EmittedCount is the running total, while
 * ParticleCount holds just the particles still alive, so the two part once particles die.
 */
using System.Numerics;
using Overtime.Platform.Core;
using Overtime.Platform.Particles;
using Overtime.Tests.Core;

namespace Overtime.Tests.Particles;

public class ParticleEmitterTests
{
    /// <summary>
    /// A sixteenth is exact in binary, so summed frame times land precisely on the durations and
    /// lifetimes the tests compare with.
    /// </summary>
    private const float Step = 0.0625f;

    /// <summary>
    /// Leaves the emitter idle so that the test picks the moment it plays. The 100 s lifetime
    /// outlasts these runs; setup comes after the defaults and may shorten it.
    /// </summary>
    private static (Engine Engine, ParticleEmitter Emitter) Rig(Action<ParticleEmitter> setup)
    {
        var engine = CoreFixture.Single(s =>
        {
            var emitter = s.CreateObject("Bubbles").AddComponent<ParticleEmitter>();
            emitter.PlayOnStart = false;
            emitter.StartLifetime = 100f;
            setup(emitter);
        });
        // A frame of no length lets the scene start its components without using up emitting time.
        engine.Step(0f);
        return (engine, engine.Scene.Find("Bubbles")!.GetComponent<ParticleEmitter>()!);
    }

    /// <summary>
    /// Rounds to whole frames, so 0.25 s is 4 steps and a length that is no multiple of Step is not
    /// run exactly.
    /// </summary>
    private static void Run(Engine engine, float seconds)
    {
        int frames = (int)MathF.Round(seconds / Step);
        for (int i = 0; i < frames; i++)
        {
            engine.Step(Step);
        }
    }

    /// <summary>
    /// The expected count is the rate times the time spent emitting: 50 a second for 4 s with a
    /// one-shot duration of 1.5 s gives 50 * 1.5 = 75. At 3 a second a frame earns 0.1875 of a
    /// particle, so the emitter has to carry fractions from frame to frame to reach 12.
    /// </summary>
    [Theory]
    [InlineData(10f, 5f, false, 1f, 10)]
    [InlineData(50f, 1.5f, false, 1f, 50)]
    // A one-shot cycle stops emitting at its duration.
    [InlineData(50f, 1.5f, false, 4f, 75)]
    [InlineData(3f, 1f, true, 4f, 12)]
    [InlineData(0f, 1f, true, 2f, 0)]
    public void Emission_follows_the_rate_for_the_emitting_time(float rate, float duration, bool looping, float seconds, int emitted)
    {
        var (engine, emitter) = Rig(e =>
        {
            e.EmissionRate = rate;
            e.Duration = duration;
            e.Looping = looping;
        });

        emitter.Play();
        Run(engine, seconds);

        Assert.Equal(emitted, emitter.EmittedCount);
        Assert.Equal(emitted, emitter.ParticleCount);
    }

    [Fact]
    public void Each_cycle_starts_with_its_burst()
    {
        var (engine, emitter) = Rig(e =>
        {
            e.BurstCount = 30;
            e.EmissionRate = 4f;
            e.Duration = 1f;
        });

        emitter.Play();
        // The first burst comes from Play itself, before a frame is stepped.
        Assert.Equal(30, emitter.ParticleCount);
        Run(engine, 2.5f);

        // Bursts at 0, 1 and 2 s, plus 4 a second for 2.5 s.
        Assert.Equal((3 * 30) + 10, emitter.EmittedCount);
    }

    /// <summary>
    /// At 16 a second one particle is born per frame, so half a second gives 8, born from 0.0625 s
    /// to 0.5 s. At 1.25 s those born by 0.25 s are at least 1 s old, which leaves 4; at 1.75 s the
    /// last has gone too.
    /// </summary>
    [Fact]
    public void Stop_ends_emission_and_the_live_particles_finish_their_lives()
    {
        var (engine, emitter) = Rig(e =>
        {
            e.EmissionRate = 16f;
            e.StartLifetime = 1f;
        });
        emitter.Play();
        Run(engine, 0.5f);

        emitter.Stop();
        Assert.False(emitter.IsPlaying);
        Assert.Equal(8, emitter.ParticleCount);
        Run(engine, 0.75f);
        Assert.Equal(8, emitter.EmittedCount);
        // The four oldest have reached their one second.
        Assert.Equal(4, emitter.ParticleCount);
        Run(engine, 0.5f);

        Assert.Equal(0, emitter.ParticleCount);
    }

    [Fact]
    public void Stop_with_clear_removes_the_particles_at_once()
    {
        var (_, emitter) = Rig(e => e.BurstCount = 5);
        emitter.Play();

        emitter.Stop(clear: true);

        Assert.Equal(0, emitter.ParticleCount);
    }

    /// <summary>
    /// Emission ends at 0.5 s, but the last particle, born about then, lives until 1.5 s. At 1 s
    /// the emitter is therefore still playing though no longer emitting.
    /// </summary>
    [Fact]
    public void A_one_shot_plays_until_its_last_particle_has_died()
    {
        var (engine, emitter) = Rig(e =>
        {
            e.Looping = false;
            e.Duration = 0.5f;
            e.EmissionRate = 8f;
            e.StartLifetime = 1f;
        });
        emitter.Play();

        Run(engine, 1f);
        Assert.True(emitter.IsPlaying);
        Assert.False(emitter.IsEmitting);
        Run(engine, 0.5f);

        Assert.False(emitter.IsPlaying);
        Assert.Equal(0, emitter.ParticleCount);
    }

    [Fact]
    public void Particles_start_within_their_ranges_and_move_at_the_start_speed()
    {
        var (engine, emitter) = Rig(e =>
        {
            e.BurstCount = 200;
            e.StartSpeed = 25f;
            e.StartSize = ValueRange.Between(0.3f, 1.5f);
            e.SpreadAngle = 30f;
        });
        // Moved before Play, because the burst takes its start position from the owner at that
        // moment.
        emitter.Owner.Transform.Position = new Vector3(1f, 2f, 3f);

        emitter.Play();

        var sizes = emitter.Particles.ToArray().Select(p => p.Size).ToList();
        Assert.All(sizes, s => Assert.InRange(s, 0.3f, 1.5f));
        // The range is 1.2 wide, so a spread above 0.9 among 200 draws shows that sizes really
        // vary.
        Assert.True(sizes.Max() - sizes.Min() > 0.9f, "sizes should spread over the range");
        foreach (var p in emitter.Particles)
        {
            Assert.Equal(25f, p.Velocity.Length(), 3);
            Assert.Equal(new Vector3(1f, 2f, 3f), p.Position);
            // Within 30 degrees of straight up.
            Assert.True(Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitY) >= MathF.Cos(30f * MathF.PI / 180f) - 1e-4f);
        }
        engine.Step(Step);
        var first = emitter.Particles[0];
        Assert.Equal(Step, first.Age);
        Assert.NotEqual(new Vector3(1f, 2f, 3f), first.Position);
    }

    /// <summary>
    /// Each call builds a fresh engine, so the seed is the one input that differs between the
    /// bursts compared.
    /// </summary>
    [Fact]
    public void The_same_seed_gives_the_same_particles()
    {
        static Particle[] Burst(int seed)
        {
            var (engine, emitter) = Rig(e =>
            {
                e.Seed = seed;
                e.BurstCount = 20;
                e.StartSize = ValueRange.Between(0.1f, 2f);
            });
            emitter.Play();
            Run(engine, 0.25f);
            return emitter.Particles.ToArray();
        }

        Assert.Equal(Burst(7), Burst(7));
        Assert.NotEqual(Burst(7), Burst(8));
    }

    /// <summary>
    /// The burst of 25 already exceeds the room for 10, and the emission after it must not push the
    /// count higher.
    /// </summary>
    [Fact]
    public void Storage_bounds_the_live_particles()
    {
        var (engine, emitter) = Rig(e =>
        {
            e.MaxParticles = 10;
            e.BurstCount = 25;
            e.EmissionRate = 100f;
        });

        emitter.Play();
        Run(engine, 1f);

        Assert.Equal(10, emitter.ParticleCount);
    }

    /// <summary>
    /// Builds its own scene because Rig turns PlayOnStart off. The second object is inactive while
    /// its emitter is added and stopped, so Stop comes before the emitter has started, and the
    /// later start must respect it.
    /// </summary>
    [Fact]
    public void Play_on_start_plays_unless_the_owner_decided_first()
    {
        var engine = CoreFixture.Single(s =>
        {
            s.CreateObject("Auto").AddComponent<ParticleEmitter>();
            var stopped = s.CreateObject("Stopped");
            // A component created before the emitter stops it, as a one-shot burst does.
            stopped.SetActive(false);
            var emitter = stopped.AddComponent<ParticleEmitter>();
            emitter.Stop();
            stopped.SetActive(true);
        });
        engine.Step(Step);

        Assert.True(engine.Scene.Find("Auto")!.GetComponent<ParticleEmitter>()!.IsPlaying);
        Assert.False(engine.Scene.Find("Stopped")!.GetComponent<ParticleEmitter>()!.IsPlaying);
    }

    [Fact]
    public void Deactivating_clears_the_particles()
    {
        var (_, emitter) = Rig(e => e.BurstCount = 5);
        emitter.Play();

        emitter.Owner.SetActive(false);

        Assert.Equal(0, emitter.ParticleCount);
        Assert.False(emitter.IsPlaying);
    }

    [Fact]
    public void A_paused_game_freezes_particles_that_follow_game_time()
    {
        var (engine, emitter) = Rig(e => e.EmissionRate = 16f);
        emitter.Play();
        engine.Time.TimeScale = 0f;

        Run(engine, 1f);

        Assert.Equal(0, emitter.EmittedCount);
        // The time scale is still 0 here, so these 16 particles come from unscaled time; the
        // frozen second before is not made up for.
        emitter.UseScaledTime = false;
        Run(engine, 1f);
        Assert.Equal(16, emitter.EmittedCount);
    }
}
