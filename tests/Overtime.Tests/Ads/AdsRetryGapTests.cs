using Overtime.Platform.Ads;

namespace Overtime.Tests.Ads;

/// <summary>The wait between a failed load and the next ask, failure by failure, while a network stays down.</summary>
public class AdsRetryGapTests
{
    private const double Latency = 0.1;

    [Theory]
    [InlineData(AdFormat.Banner)]
    [InlineData(AdFormat.Interstitial)]
    [InlineData(AdFormat.Rewarded)]
    public void The_retry_is_immediate_then_waits_one_two_four_seconds_doubling_up_to_a_minute(AdFormat format)
    {
        // Inline delivery: ten minutes of frames, each with a worker thread, would only be slow.
        var rig = new AdsManagerRig(mode: CallbackThread.Inline);
        rig.Primary.ConfigureAll(b =>
        {
            b.FailEveryLoad = true;
            b.LoadLatency = Latency;
        });

        rig.Run(600);

        double[] loads = rig.Primary.Loads.Where(l => l.Format == format).Select(l => l.Time).ToArray();
        // Each load fails one latency after it is asked; the wait runs from the failure to the next ask.
        double[] waits = loads.Zip(loads.Skip(1), (a, b) => b - a - Latency).ToArray();
        double[] expected = [0, 1, 2, 4, 8, 16, 32, 60, 60, 60];
        Assert.True(waits.Length >= expected.Length, $"{format}: only {loads.Length} loads");
        for (int i = 0; i < expected.Length; i++)
        {
            // Within a frame of the rig either way.
            Assert.True(Math.Abs(waits[i] - expected[i]) <= AdsManagerRig.Frame + 1e-6,
                $"{format}: wait {i} was {waits[i]:0.###} s, not {expected[i]} s; all: {string.Join(", ", waits.Select(w => w.ToString("0.##")))}");
        }
        Assert.All(waits[expected.Length..], w => Assert.InRange(w, 60 - AdsManagerRig.Frame, 60 + AdsManagerRig.Frame));
    }
}
