/*
 * Checks a cache that maps keys to ids and hands back those left unused too long. TryUse finds an
 * id and renews its last-used frame, Sweep releases entries whose age exceeds the limit, and Clear
 * releases the rest. Ids leave through a callback, which the tests collect in a list.
 */
using Overtime.Desktop.Painting;


namespace Overtime.Tests.App;

public class KeptWhileUsedTests
{
    [Fact]
    public void What_is_still_asked_for_stays_and_what_is_not_is_released_once()
    {
        var kept = new KeptWhileUsed<string>(StringComparer.Ordinal);
        var released = new List<int>();
        kept.Add("menu sign", 1, frame: 0);
        kept.Add("kitchen sign", 2, frame: 0);

        // The kitchen sign is drawn every frame; the menu's scene is gone.
        for (long frame = 1; frame <= 240; frame++)
        {
            Assert.True(kept.TryUse("kitchen sign", frame, out int id));
            Assert.Equal(2, id);
            // At frame 120 the menu sign is exactly 120 frames old and stays; the sweep at 240
            // releases it.
            if (frame % 120 == 0)
            {
                kept.Sweep(frame, 120, released.Add);
            }
        }

        Assert.Equal([1], released);
        Assert.False(kept.TryUse("menu sign", 241, out _));
        // Last used at frame 240, the kitchen sign is now 160 frames old, past the limit of 120.
        kept.Sweep(400, 120, released.Add);
        Assert.Equal([1, 2], released);
        Assert.Equal(0, kept.Count);
    }

    [Theory]
    [InlineData(0, false)] // asked for this very frame
    [InlineData(119, false)] // within the time kept
    [InlineData(120, false)] // exactly at its end
    [InlineData(121, true)]
    public void A_texture_is_kept_for_the_whole_time_after_its_last_use(int framesSinceUse, bool releasedNow)
    {
        var kept = new KeptWhileUsed<int>();
        kept.Add(7, 70, frame: 1000);
        var released = new List<int>();
        kept.Sweep(1000 + framesSinceUse, 120, released.Add);
        Assert.Equal(releasedNow, released.Count == 1);
        // Asked after the sweep, because a successful TryUse would renew the entry.
        Assert.Equal(!releasedNow, kept.TryUse(7, 1000 + framesSinceUse, out _));
    }

    [Fact]
    public void Clearing_releases_every_id()
    {
        var kept = new KeptWhileUsed<int>();
        kept.Add(1, 10, 0);
        kept.Add(2, 20, 5);
        var released = new List<int>();
        kept.Clear(released.Add);
        // Sorted first, so the test sets no order of release.
        Assert.Equal([10, 20], released.Order());
        Assert.Equal(0, kept.Count);
    }
}
