using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Session;
using Lanecraft.Platform.Analytics;

namespace Lanecraft.Game.Ads;

/// <summary>
/// "Watch a video for 5 gold": clickable exactly while a rewarded video is loaded; any rewarded video that earns its
/// reward while the button is shown pays the 5 gold, whichever offer started it.
/// </summary>
public sealed class WatchVideoButton : Component
{
    public const int Reward = 5;

    private Button? m_button;

    protected override void OnCreate()
    {
        m_button = GetComponent<Button>();
        m_button?.OnClick.AddListener(OnClick);
    }

    protected override void OnEnable()
    {
        ADController.OnVideoRewarded += OnVideoRewarded;
        ADController.OnVideoRewardLoaded += OnVideoRewardLoaded;
        SetInteractable(ADController.Instance?.IsRewardedVideoLoaded == true);
    }

    protected override void OnDisable()
    {
        ADController.OnVideoRewarded -= OnVideoRewarded;
        ADController.OnVideoRewardLoaded -= OnVideoRewardLoaded;
    }

    public void OnClick() => ADController.Instance?.ShowRewardBasedVideo(null);

    private void OnVideoRewardLoaded() => SetInteractable(true);

    private void OnVideoRewarded()
    {
        Log.Debug("Rewarded");
        AnalyticsService.NewDesignEvent("Main Menu Video rewarded");
        GameConfig.Gold += Reward;
        SetInteractable(false);
    }

    private void SetInteractable(bool value)
    {
        if (m_button is not null) m_button.Interactable = value;
    }
}
