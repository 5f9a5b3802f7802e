using Lanecraft.Engine;
using Lanecraft.Game.Session;
using Lanecraft.Platform.Networking;
using Lanecraft.Platform.Sky;

namespace Lanecraft.Game.Multiplayer;

/// <summary>
/// In an online room every machine shows the same hour: the sky's own clock goes, and the hour comes from the
/// room's network time, one game day every 2400 s (100 s a game hour). Offline it removes itself and its network
/// view, and the sky keeps its own clock.
/// </summary>
public sealed class TimeOfDayNetworkView : Component
{
    public const float DaySeconds = 2400f;

    private NetworkClient? m_client;

    public TimeOfDaySky? sky;

    /// <summary>The hour of the shared day at a network time: 1250 s gives 12.5, 2450 s gives 0.5.</summary>
    public static float HourAt(double networkTime) => (float)networkTime % DaySeconds / 100f;

    protected override void OnCreate()
    {
        m_client = NetworkClient.Instance;
        if (GameConfig.Multiplayer && m_client is { InRoom: true }) return;
        Engine.Destroy(GetComponent<NetworkView>());
        Engine.Destroy(this);
    }

    protected override void OnStart()
    {
        sky = TimeOfDaySky.Instance;
        if (sky is not null) Engine.Destroy(sky.GetComponent<TimeOfDayClock>());
    }

    protected override void OnUpdate()
    {
        if (Time.FrameCount % 3 != 0 || m_client is null) return;
        if (!sky.IsAlive()) sky = TimeOfDaySky.Instance;
        if (sky is null) return;
        sky.Hour = HourAt(m_client.Time);
    }
}
