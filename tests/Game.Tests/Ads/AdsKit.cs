using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Ads;
using Lanecraft.Platform.Ads;
using Lanecraft.Platform.Ads.House;

namespace Lanecraft.Game.Tests.Ads;

/// <summary>
/// The house ad network for a test: loads come back at once on its own thread, never fail unless a test says so,
/// and the ads are short (an interstitial can be closed after half a second, a video lasts a second).
/// </summary>
public sealed class AdsKit : IDisposable
{
    private static readonly TimeSpan s_wait = TimeSpan.FromSeconds(10);
    private readonly GameEngine m_engine;
    private readonly HeadlessHost m_host;

    public AdsKit(GameEngine engine, HeadlessHost host)
    {
        m_engine = engine;
        m_host = host;
        Network = new HouseAdNetwork(engine, () => [new HouseAdCard("A CARD", "Its line", "Go", Color.White)], Settings);
        AdService.Use(Network);
    }

    public HouseAdSettings Settings { get; } = new() { LoadDelay = 0, FailureRate = 0, CloseDelay = 0.5, VideoLength = 1, Seed = 3 };

    public HouseAdNetwork Network { get; }

    /// <summary>Until the network has delivered every report and the main thread has run what they posted.</summary>
    public void Settle()
    {
        for (int i = 0; i < 20; i++)
        {
            Assert.True(Network.WaitIdle(s_wait), "the ad network did not finish");
            if (m_engine.Dispatcher.Pending == 0) return;
            m_host.RunFrames(1);
        }
        Assert.Fail("the ads never settled");
    }

    /// <summary>Watches the full-screen ad for <paramref name="seconds"/> of real time and closes it.</summary>
    public void WatchAndClose(double seconds)
    {
        Settle();
        var ad = Network.FullScreenAd;
        Assert.NotNull(ad);
        m_host.RunFor(seconds);
        var close = ad!.GetComponentInChildren<Button>(includeInactive: true)!;
        Assert.True(close.GameObject.ActiveInHierarchy, "the ad cannot be closed yet");
        close.OnClick.Invoke();
        Settle();
    }

    /// <summary>Starts the ads of a scene that came up before this network was plugged in, as if the run had started with it.</summary>
    public ADController Restart()
    {
        if (ADController.Instance is { } old) m_engine.DestroyImmediate(old.GameObject);
        var controller = new GameObject(m_engine, "ADController").AddComponent<ADController>();
        Settle();
        return controller;
    }

    public void Dispose()
    {
        AdService.Use(null);
        Network.Dispose();
    }
}
