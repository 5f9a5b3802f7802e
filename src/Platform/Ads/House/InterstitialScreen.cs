using System.Globalization;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;

namespace Lanecraft.Platform.Ads.House;

/// <summary>The interstitial on screen: its close button shows once the card has been seen for a few seconds of real time.</summary>
internal sealed class InterstitialScreen : Component
{
    // A long frame (a scene load) counts as a short one, so the ad is never cut short.
    private const float MaxStep = 0.25f;

    private float m_seen;
    private int m_shownSeconds = -1;

    public float CloseDelay { get; set; }

    public Button? CloseButton { get; set; }

    public Label? Countdown { get; set; }

    protected override void OnStart() => CloseButton?.GameObject.SetActive(CloseDelay <= 0f);

    protected override void OnUpdate()
    {
        if (CloseButton is null || CloseButton.GameObject.ActiveSelf) return;
        m_seen += MathF.Min(Time.UnscaledDeltaTime, MaxStep);
        int left = (int)MathF.Ceiling(CloseDelay - m_seen);
        if (left <= 0)
        {
            CloseButton.GameObject.SetActive(true);
            if (Countdown is not null) Countdown.Text = "";
            return;
        }
        if (left == m_shownSeconds || Countdown is null) return;
        m_shownSeconds = left;
        Countdown.Text = "You can close this in " + left.ToString(CultureInfo.InvariantCulture);
    }
}
