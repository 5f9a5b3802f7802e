using Lanecraft.Engine;
using Lanecraft.Game.Ads;
using Lanecraft.Game.Session;
using Lanecraft.Game.Ui;
using Lanecraft.Game.Vehicle;
using Lanecraft.Platform.Networking;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Game.Rules;

/// <summary>
/// A filling station's forecourt (a trigger volume). The player drives in and is told to switch the engine off;
/// once it is off, a rewarded video plays when ads are allowed and one is loaded, and its reward (any rewarded video's)
/// lets the tank fill; with none it fills at once. It fills by 5 % a second while the engine stays off, with the
/// pump's sound. Leaving the forecourt ends the permission.
/// </summary>
public sealed class RefillZone : Component
{
    public const string PlayerTag = "Player";
    public const float FillPerSecond = 0.05f;

    private readonly Action<VehicleController> m_onSpawned;
    private readonly Action m_onVideoRewarded;
    private readonly HashSet<Collider> m_inside = new();
    private VehicleController? m_player;
    private bool m_allowToRefill;
    private bool m_engineKilled;

    public RefillZone()
    {
        m_onSpawned = OnPlayerSpawned;
        m_onVideoRewarded = OnVideoRewarded;
    }

    /// <summary>Plays, looping, while fuel flows.</summary>
    public AudioSource? FlowSound { get; set; }

    public bool AllowToRefill => m_allowToRefill;

    public bool Filling { get; private set; }

    protected override void OnCreate()
    {
        if (FlowSound is { OutputAudioMixerGroup: null } pump && GameConfig.AudioMixer?.FindMatchingGroups("SFX") is { Length: > 0 } groups)
            pump.OutputAudioMixerGroup = groups[0];
    }

    protected override void OnEnable()
    {
        VehicleController.OnPlayerSpawned += m_onSpawned;
        ADController.OnVideoRewarded += m_onVideoRewarded;
        m_allowToRefill = false;
    }

    protected override void OnDisable()
    {
        VehicleController.OnPlayerSpawned -= m_onSpawned;
        ADController.OnVideoRewarded -= m_onVideoRewarded;
        SetFilling(false);
    }

    private void OnPlayerSpawned(VehicleController car)
    {
        if (Engine.Prefs is not null && GameConfig.Multiplayer && car.GetComponent<NetworkView>()?.IsMine != true) return;
        // A new car has not stopped here yet, whatever the one before it did.
        m_player = car;
        m_inside.Clear();
        m_allowToRefill = false;
        m_engineKilled = false;
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!IsPlayer(other)) return;
        // A car has several colliders: the notice is for the car coming in, not for each of them.
        if (m_inside.Add(other) && m_inside.Count == 1) UIPopupController.Create(PopUpType.neutral, "kill an engine".ToUpperInvariant());
    }

    protected override void OnTriggerStay(Collider other)
    {
        if (m_engineKilled || !IsPlayer(other) || m_player!.EngineRunning) return;
        m_engineKilled = true;
        if (GameConfig.AllowAD && ADController.Instance is { IsRewardedVideoLoaded: true } ads) ads.ShowRewardBasedVideo(null);
        else m_allowToRefill = true;
    }

    private void OnVideoRewarded() => m_allowToRefill = true;

    protected override void OnTriggerExit(Collider other)
    {
        if (!m_inside.Remove(other) || m_inside.Count > 0) return;
        m_allowToRefill = false;
        m_engineKilled = false;
    }

    protected override void OnUpdate()
    {
        var car = m_player;
        var plugin = car.IsAlive() ? car!.GamePlugin() : null;
        bool filling = m_allowToRefill && plugin is not null && !car!.EngineRunning && plugin.Fuel < 1f;
        if (filling) plugin!.Fuel += Time.DeltaTime * FillPerSecond;
        SetFilling(filling);
    }

    private bool IsPlayer(Collider other) =>
        m_player.IsAlive() && other.IsAlive() && other.GameObject.CompareTag(PlayerTag) && other.GetComponentInParent<VehicleController>() == m_player;

    private void SetFilling(bool filling)
    {
        if (filling == Filling) return;
        Filling = filling;
        if (FlowSound is null) return;
        if (filling) FlowSound.Play();
        else FlowSound.Stop();
    }
}
