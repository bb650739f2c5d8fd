/*
 * Samples LampFlicker over ten simulated minutes to measure how often and how long it dims, then
 * runs it beside a LightSweep in a small engine to check both as the scene clock moves. The first
 * test calls the static Evaluate and needs no scene.
 */
using System.Numerics;
using Overtime.Platform.Rendering;
using Overtime.Tests.Core;
using Xunit;

namespace Overtime.Tests.Render;

public class LampFlickerTests
{
    [Theory]
    [InlineData(0.35f, 0.7f)]
    [InlineData(2f, 0.9f)]
    [InlineData(0f, 0.7f)]
    public void A_tube_stays_near_full_and_stutters_about_as_often_as_asked(float rate, float depth)
    {
        int dipped = 0, stutters = 0;
        bool inDip = false;
        const double step = 1.0 / 60.0;
        const int frames = 60 * 600;
        for (int i = 0; i < frames; i++)
        {
            float v = LampFlicker.Evaluate(i * step, depth, rate, 0.04f, 3);
            Assert.InRange(v, 0f, 1f);
            Assert.Equal(v, LampFlicker.Evaluate(i * step, depth, rate, 0.04f, 3));
            bool dip = v < 0.9f;
            dipped += dip ? 1 : 0;
            // Counts only the frame where a dip begins: lit, dim, dim, lit, dim gives three dimmed
            // frames but two stutters. Over 600 seconds a rate of 0.35 must give between 105 and
            // 420 of them.
            stutters += dip && !inDip ? 1 : 0;
            inDip = dip;
        }
        if (rate == 0f)
        {
            // With a rate of zero the wobble of 0.04 may remain, but it may not take the light
            // below 0.9.
            Assert.Equal(0, dipped);
            return;
        }
        // A stutter a few tenths of a second long, at about the asked rate; the lamp is lit most of the time.
        Assert.InRange(stutters / 600f, rate * 0.5f, rate * 2f);
        Assert.True(dipped < frames / 3, $"dimmed {dipped} of {frames} frames");
    }

    [Fact]
    public void The_value_follows_the_scene_clock_and_a_sweep_circles_its_place()
    {
        LampFlicker flicker = null!;
        LightSweep sweep = null!;
        var engine = CoreFixture.Single(scene =>
        {
            var lamp = scene.CreateObject("Lamp");
            lamp.Transform.LocalPosition = new Vector3(2f, 3f, 4f);
            flicker = lamp.AddComponent<LampFlicker>();
            flicker.Rate = 3f;
            sweep = lamp.AddComponent<LightSweep>();
            sweep.Radius = 1f;
            sweep.Speed = 0.25f;
        });
        for (int i = 0; i < 60; i++)
        {
            engine.Step(CoreFixture.Frame);
            var now = engine.Time.Now;
            Assert.Equal(LampFlicker.Evaluate(now, flicker.Depth, flicker.Rate, flicker.Wobble, flicker.Seed), flicker.Value);
            var p = sweep.Transform.LocalPosition;
            // The sweep moves only in X and Z: the height stays at 3, and the distance from the
            // starting point (2, 4) stays at the radius of 1.
            Assert.Equal(3f, p.Y, 4);
            Assert.Equal(1f, Vector2.Distance(new Vector2(p.X, p.Z), new Vector2(2f, 4f)), 3);
        }
    }
}
