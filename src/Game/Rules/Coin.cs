using Lanecraft.Engine;
using Lanecraft.Game.Session;
using Lanecraft.Game.Ui;
using Lanecraft.Platform.Analytics;
using Lanecraft.Platform.Networking;
using Lanecraft.Protocol;

namespace Lanecraft.Game.Rules;

/// <summary>
/// A coin on the street (a trigger volume with a visible model): the player's car picks it up for one gold, and
/// it comes back after a while (600 s of real time). In an online room the pick-up and the return are shared
/// by all players through buffered room calls on the coin's network view: the player who took it gets the gold,
/// and the room's master client brings it back after 1200 s divided by the number of players.
/// </summary>
public sealed class Coin : Component
{
    public const string PlayerTag = "Player";
    public const string CollectCall = nameof(CoinCollectRPC);
    public const string RespawnCall = nameof(CoinRespawnRPC);
    public const float OfflineReturnSeconds = 600f;
    public const float OnlineReturnSeconds = 1200f;

    private bool m_collected;
    private bool m_collectedOffline;
    private float m_collectTime;

    /// <summary>The coin's visible model, a child object hidden while the coin is taken.</summary>
    public GameObject? CoinModel { get; set; }

    public AudioClip? CollectSound { get; set; }

    public bool Collected => m_collected;

    /// <summary>Real seconds since the start at the moment the coin was taken.</summary>
    public float CollectTime => m_collectTime;

    protected override void OnCreate() => m_collected = false;

    private static bool Offline =>
        !GameConfig.Multiplayer || NetworkClient.Instance is not { IsConnected: true, OfflineMode: false } client || client.CurrentRoom is null;

    protected override void OnTriggerEnter(Collider other)
    {
        // A world without the game's settings (the route check, traffic tests) has no gold to give.
        if (m_collected || Engine.Prefs is null || !other.GameObject.CompareTag(PlayerTag)) return;
        if (Offline)
        {
            Collect(true);
            return;
        }
        // Online each player's own game reports its own car; another player's car does nothing here.
        if (other.GetComponentInParent<NetworkView>()?.IsMine == true) GetComponent<NetworkView>()?.RPC(CollectCall, CallTarget.AllBuffered);
    }

    /// <summary>Takes the coin: hidden, timed, and with <paramref name="addGold"/> one gold, the design event and the sound.</summary>
    public void Collect(bool addGold)
    {
        m_collected = true;
        // The mode is read once, now: asking the settings every second while the coin is away would cost a read each time.
        m_collectedOffline = Offline;
        CoinModel?.SetActive(false);
        m_collectTime = (float)Time.UnscaledTime;
        if (addGold) Reward();
    }

    public void Respawn()
    {
        m_collected = false;
        CoinModel?.SetActive(true);
    }

    [NetworkCall]
    private void CoinCollectRPC(NetworkMessageInfo info)
    {
        var local = NetworkClient.Instance?.LocalPlayer;
        if (!m_collected && info.Sender is not null && local is not null && info.Sender.ActorNumber == local.ActorNumber) Reward();
        Collect(false);
    }

    [NetworkCall]
    private void CoinRespawnRPC() => Respawn();

    protected override void OnUpdate()
    {
        if (!m_collected || Time.FrameCount % 60 != 0) return;
        float since = (float)Time.UnscaledTime - m_collectTime;
        if (m_collectedOffline)
        {
            if (since > OfflineReturnSeconds) Respawn();
            return;
        }
        var client = NetworkClient.Instance!;
        if (client.LocalPlayer is { IsMasterClient: true } && since > OnlineReturnSeconds / client.CurrentRoom!.PlayerCount)
            GetComponent<NetworkView>()?.RPC(RespawnCall, CallTarget.AllBuffered);
    }

    private void Reward()
    {
        GameConfig.Gold += 1;
        AnalyticsService.NewDesignEvent("CoinCollected");
        GlobalSoundManager.PlaySound(CollectSound, "SFX", 1f);
    }
}
