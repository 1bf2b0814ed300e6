using Pinvale.Engine;
using Pinvale.Game.Platform;
using Pinvale.TestSupport;

namespace Pinvale.Game.Tests.Platform;

/// <summary>
/// The ads and consent stand-ins count their latency in the frames' unscaled time, not on the wall clock: a window
/// that takes 50 ms a frame and a headless run that takes 1 ms see a load end at the same frame.
/// </summary>
public class SdkLatencyTests
{
    public static TheoryData<string, float> Cases => new()
    {
        { "interstitial", 1f },
        { "interstitial", 0f }, // a frozen game (an ad up, the pause) still counts it down, as the player waits
        { "banner", 1f },
        { "consent update", 1f },
        { "consent update", 0f },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_completion_comes_after_its_latency_in_frames_off_the_main_thread_whatever_the_wall_clock(string what, float timeScale)
    {
        var rt = QuietRuntime.Create();
        rt.Time.Scale = timeScale;
        var settings = new AdSettings { LoadLatencySeconds = new() { Banner = 0.5, Interstitial = 0.5, Rewarded = 0.5, RewardedInterstitial = 0.5 } };
        var network = new HouseAdsNetwork(rt, settings);
        var consent = new HouseConsent(rt) { LatencySeconds = 0.5 };
        int main = Environment.CurrentManagedThreadId;
        long? frame = null;
        int thread = main;
        void Done()
        {
            thread = Environment.CurrentManagedThreadId;
            frame = rt.Time.FrameCount;
        }
        rt.Frame(1f / 60f); // frame 1 asks; 0.5 s is 30 frames of 1/60 s later
        switch (what)
        {
            case "interstitial": network.LoadInterstitial("house/interstitial", new AdRequest.Builder().Build(), (_, _) => Done()); break;
            case "banner":
                var banner = network.CreateBanner("house/banner", AdSize.Banner, BannerPosition.Bottom);
                banner.OnBannerAdLoaded += Done;
                banner.LoadAd(new AdRequest.Builder().Build());
                break;
            default: consent.Update(new ConsentRequestParameters { ConsentDebugSettings = new() { DebugGeography = DebugGeography.EEA } }, _ => Done()); break;
        }

        // Far more wall time than the latency passes before the next frame, and none between the later ones.
        Thread.Sleep(700);
        for (int i = 0; i < 40; i++) rt.Frame(1f / 60f);

        Assert.Equal(31, frame);
        Assert.NotEqual(main, thread);
        Assert.Empty(rt.Errors());
    }

    // A completion that hands work to the main thread and waits for it to be done: the frame that runs it must not
    // wait for it in turn (that would hold the frame until the clock gave up), and the work runs in the next frame.
    [Fact]
    public void A_completion_that_waits_for_the_main_thread_does_not_hold_up_the_frame()
    {
        var rt = QuietRuntime.Create();
        var clock = new SdkClock(rt);
        using var done = new ManualResetEventSlim();
        using var finished = new ManualResetEventSlim();
        long ranIn = 0, workedIn = 0;
        clock.After(0, "a completion that waits", () =>
        {
            ranIn = rt.Time.FrameCount;
            rt.MainThread.Post(() =>
            {
                workedIn = rt.Time.FrameCount;
                done.Set();
            });
            if (done.Wait(TimeSpan.FromSeconds(60))) finished.Set();
        });

        for (int i = 0; i < 3; i++) rt.Frame(1f / 60f);

        Assert.True(finished.Wait(TimeSpan.FromSeconds(60)), "the completion never finished");
        Assert.Equal(ranIn + 1, workedIn);
        Assert.Empty(rt.Errors());
        Assert.Equal(0, clock.Pending);
    }

    // Another thread (an SDK's own) posts to the main thread while a completion waits without having handed over
    // anything: the frame still waits for the completion, so what it posts at its end runs in the next frame.
    [Fact]
    public void Another_threads_post_does_not_let_a_waiting_completion_go_early()
    {
        var rt = QuietRuntime.Create();
        var clock = new SdkClock(rt);
        long ranIn = 0, resultIn = 0;
        clock.After(0, "a completion that waits for an SDK thread", () =>
        {
            ranIn = rt.Time.FrameCount;
            var sdk = new Thread(() => rt.MainThread.Post(() => { }));
            sdk.Start();
            sdk.Join();
            Thread.Sleep(200);
            rt.MainThread.Post(() => resultIn = rt.Time.FrameCount);
        });

        for (int i = 0; i < 5; i++) rt.Frame(1f / 60f);

        Assert.NotEqual(0, ranIn);
        Assert.Equal(ranIn + 1, resultIn);
        Assert.Empty(rt.Errors());
    }
}
