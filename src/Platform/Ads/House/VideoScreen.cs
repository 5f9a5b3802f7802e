using System.Globalization;
using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;

namespace Lanecraft.Platform.Ads.House;

/// <summary>
/// The rewarded video on screen: the bar fills over the video's length in real time while the picture drives
/// across; the reward is earned once, when the bar is full. Closing before that earns nothing.
/// </summary>
internal sealed class VideoScreen : Component
{
    // A long frame (a scene load) counts as a short one, so the ad is never cut short.
    private const float MaxStep = 0.25f;

    private const float DriveSpan = 80f;

    private float m_played;
    private int m_shownSeconds = -1;
    private bool m_watched;

    public float Length { get; set; }

    public Image? Progress { get; set; }

    public Label? Status { get; set; }

    public Label? CloseCaption { get; set; }

    public RectTransform? Mover { get; set; }

    public Action? Watched { get; set; }

    protected override void OnStart() => Show();

    protected override void OnUpdate()
    {
        if (m_watched) return;
        m_played += MathF.Min(Time.UnscaledDeltaTime, MaxStep);
        Show();
    }

    private void Show()
    {
        float share = Length <= 0f ? 1f : Math.Clamp(m_played / Length, 0f, 1f);
        if (Progress is not null) Progress.FillAmount = share;
        // Across and back once a second and a half, with a little bounce.
        float phase = m_played / 1.5f * MathF.PI * 2f;
        if (Mover is not null) Mover.AnchoredPosition = new Vector2(MathF.Sin(phase) * DriveSpan, 20f + MathF.Abs(MathF.Sin(phase * 3f)) * 4f);
        if (share >= 1f)
        {
            m_watched = true;
            if (Status is not null) Status.Text = "Reward earned";
            if (CloseCaption is not null) CloseCaption.Text = "CLOSE";
            Watched?.Invoke();
            return;
        }
        int left = (int)MathF.Ceiling(Length - m_played);
        if (left == m_shownSeconds) return;
        m_shownSeconds = left;
        if (Status is not null) Status.Text = "Reward in " + left.ToString(CultureInfo.InvariantCulture) + " s";
    }
}
