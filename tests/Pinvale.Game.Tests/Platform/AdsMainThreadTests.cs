using Pinvale.Game.Platform;
using Pinvale.TestSupport;

namespace Pinvale.Game.Tests.Platform;

/// <summary>
/// The window makes its session, ads network included, on a worker while it opens, and names the thread that will
/// run the frames. What the ads do "on the main thread" must then happen on that thread, not on the worker.
/// </summary>
public class AdsMainThreadTests
{
    [Theory]
    [InlineData(true, true)]   // named: showing on the frames' thread puts the banner up at once
    [InlineData(false, false)] // not named: the worker counts as main, so the frames' thread has to wait for a frame
    public void A_network_made_on_a_worker_treats_the_thread_it_was_given_as_main(bool nameTheThread, bool upAtOnce)
    {
        var rt = QuietRuntime.Create();
        int main = Environment.CurrentManagedThreadId;
        HouseAdsNetwork? made = null;
        var worker = new Thread(() => made = nameTheThread ? new HouseAdsNetwork(rt, new AdSettings(), mainThreadId: main) : new HouseAdsNetwork(rt, new AdSettings()));
        worker.Start();
        worker.Join();
        var network = made!;

        Assert.Equal(upAtOnce, HouseBannerProbe.ShownAtOnce(rt, network));
        rt.Frame(1f / 60f);
        Assert.True(network.Screen.BannerVisible);
        Assert.Empty(rt.Errors());
    }
}
