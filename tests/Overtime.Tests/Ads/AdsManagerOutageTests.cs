/*
 * Checks how the ads manager retries while every load on the primary network fails, and how it
 * recovers. Offline builds the failing rig, Run moves simulated time on, and the assertions read
 * the load times and counts the network recorded.
 */
using Overtime.Platform.Ads;

namespace Overtime.Tests.Ads;

public class AdsManagerOutageTests
{
    private static readonly AdFormat[] Retried = { AdFormat.Banner, AdFormat.Interstitial, AdFormat.Rewarded };

    private static AdsManagerRig Offline()
    {
        // Inline delivery: ten minutes of frames, each with a worker thread, would only be slow.
        var rig = new AdsManagerRig(mode: CallbackThread.Inline);
        rig.Primary.ConfigureAll(b =>
        {
            b.FailEveryLoad = true;
            b.LoadLatency = 0.1;
        });
        return rig;
    }

    [Fact]
    public void A_network_that_is_down_is_asked_again_at_a_growing_interval()
    {
        AdsManagerRig rig = Offline();

        rig.Run(600);

        foreach (AdFormat format in Retried)
        {
            double[] times = rig.Primary.Loads.Where(l => l.Format == format).Select(l => l.Time).ToArray();
            // Waits of about 60 s alone would give some ten loads in 600 s, and the short early
            // ones add a few; a retry loop that never backed off would pass 25.
            Assert.InRange(times.Length, 10, 25);
            double[] gaps = times.Zip(times.Skip(1), (a, b) => b - a).ToArray();
            for (int i = 1; i < gaps.Length; i++)
            {
                // Tolerates 0.06 s of jitter: a gap of 59.95 after 60 passes, 59.90 does not.
                Assert.True(gaps[i] >= gaps[i - 1] - 0.06, $"{format}: gap {i} shrank");
            }

            Assert.InRange(gaps[^1], 59, 62);
        }
    }

    [Fact]
    public void The_first_retry_is_immediate_and_recovery_resets_the_interval()
    {
        AdsManagerRig rig = Offline();
        rig.Run(rig.Primary.InitializationLatency + 0.3);
        Assert.Equal(2, rig.Primary.LoadCount(AdFormat.Banner));

        rig.Run(120);
        rig.Primary.ConfigureAll(b => b.FailEveryLoad = false);
        // Just longer than the longest wait of about 60 s, so a retry already pending falls inside
        // it.
        rig.Run(61);
        Assert.NotNull(rig.Services.Screen.Banner);
        Assert.True(rig.Manager.interstitialAd!.IsLoaded);

        // Down again: the count starts over from an immediate retry, not from the long wait.
        rig.Primary.ConfigureAll(b => b.FailEveryLoad = true);
        int before = rig.Primary.LoadCount(AdFormat.Banner);
        rig.Manager.RequestBannerAd();
        rig.Run(0.3);
        // The request itself plus one immediate retry; a wait carried over from the first outage
        // would give only one.
        Assert.Equal(before + 2, rig.Primary.LoadCount(AdFormat.Banner));
    }
}
