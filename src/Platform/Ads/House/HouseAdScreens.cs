/*
 * Builds the widgets of the house ads and keeps track of the two objects that can be up at once,
 * one banner and one full-screen ad. ShowInterstitial and ShowVideo both start from
 * FullScreenCard, add their own picture and a component that runs the timing, and wire the close
 * button to CloseFullScreen, which removes the ad and then runs the caller's callback. Both kinds
 * of ad hang under Root, a canvas built on first use. Banner calls carry their owner, so a
 * HouseBanner whose strip has been replaced can no longer hide or close the one on screen.
 */
using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;

namespace Lanecraft.Platform.Ads.House;

/// <summary>
/// Draws the house ads with the game's widgets on a canvas above every other one, kept across scene loads: the
/// banner strip, and the full-screen interstitial and rewarded video, whose backdrop takes every click meant for
/// the screens under it. Main thread only.
/// </summary>
internal sealed class HouseAdScreens(GameEngine engine)
{
    public const int SortingOrder = 5000;
    public const float BannerHeight = 52f;

    private static readonly Vector2 s_middle = new(0.5f, 0.5f);
    private static readonly Color s_backdrop = new(0.02f, 0.03f, 0.05f, 0.94f);
    private static readonly Color s_panel = new(0.1f, 0.12f, 0.17f, 1f);
    private static readonly Color s_ink = new(0.96f, 0.97f, 1f);
    private static readonly Color s_soft = new(0.78f, 0.81f, 0.88f);

    private Canvas? m_canvas;
    /// <summary>
    /// The HouseBanner that drew the current strip; SetBannerVisible and CloseBanner ignore calls
    /// from any other.
    /// </summary>
    private HouseBanner? m_bannerOwner;

    public GameObject? Banner { get; private set; }

    public GameObject? FullScreen { get; private set; }

    public void ShowBanner(HouseBanner owner, HouseAdCard card, AdSize size, AdPosition position, bool visible)
    {
        // One strip at a time: the last one goes, whoever owns it, and the new owner takes over at
        // the end.
        Destroy(Banner);
        float height = size.IsSmart ? BannerHeight : size.Height;
        // The edge serves as both anchor and pivot, so the strip lies flush inside the screen: y
        // is 1 at the top and 0 at the bottom.
        var edge = position == AdPosition.Top ? new Vector2(0.5f, 1f) : new Vector2(0.5f, 0f);
        var strip = UiFactory.CreateImage(Root, "AdBanner", s_panel);
        strip.RectTransform.Place(edge, edge, Vector2.Zero, new Vector2(size.IsSmart ? 0f : size.Width, height));
        if (size.IsSmart)
        {
            // Anchors at 0 and 1 span the parent's width, which is why a smart strip gets width 0
            // above: the size adds to the anchored span.
            strip.RectTransform.AnchorMin = new Vector2(0f, edge.Y);
            strip.RectTransform.AnchorMax = new Vector2(1f, edge.Y);
        }
        strip.RaycastTarget = false;
        var band = UiFactory.CreateImage(strip.Transform, "Accent", card.Accent);
        // 1 - edge.Y is the strip's inner side: a bottom banner (0) gets its 3-unit line along its
        // top (1), a top banner along its bottom.
        band.RectTransform.Place(new Vector2(0.5f, 1f - edge.Y), new Vector2(0.5f, 1f - edge.Y), Vector2.Zero, new Vector2(0f, 3f));
        band.RectTransform.AnchorMin = new Vector2(0f, 1f - edge.Y);
        band.RectTransform.AnchorMax = new Vector2(1f, 1f - edge.Y);
        band.RaycastTarget = false;
        Tag(strip.Transform, new Vector2(0f, 0.5f), new Vector2(40f, 0f));
        if (card.Picture is { } picture)
        {
            var image = UiFactory.CreateImage(strip.Transform, "Picture", Color.White);
            image.Sprite = picture;
            // At the smart height of 52 the picture box is 83.2 wide by 44 high and, centred 130
            // from the left, ends at about 172, short of the text's margin of 200.
            image.RectTransform.Place(new Vector2(0f, 0.5f), s_middle, new Vector2(130f, 0f), new Vector2(height * 1.6f, height - 8f));
            image.RaycastTarget = false;
        }
        // Escaping the card's words shows any markup in them literally; only the tags written here
        // take effect.
        var text = Text(strip.Transform, "Text", $"<b>{RichText.Escape(card.Headline)}</b>   <color=#C7CEE0>{RichText.Escape(card.Line)}</color>", 20f, s_ink,
            UiFonts.TextFamily, TextAnchor.MiddleLeft);
        text.RectTransform.Stretch(200f, 0f, 220f, 0f);
        var action = UiFactory.CreateImage(strip.Transform, "Action", card.Accent, 10f);
        action.RectTransform.Place(new Vector2(1f, 0.5f), s_middle, new Vector2(-110f, 0f), new Vector2(190f, height - 16f));
        action.RaycastTarget = false;
        Text(action.Transform, "Label", card.CallToAction.ToUpperInvariant(), 17f, InkOn(card.Accent), UiFonts.DisplayFamily, TextAnchor.MiddleCenter).RectTransform.Stretch();
        // Under a full-screen ad that is already up.
        strip.Transform.SetSiblingIndex(0);
        strip.GameObject.SetActive(visible);
        Banner = strip.GameObject;
        m_bannerOwner = owner;
    }

    public void SetBannerVisible(HouseBanner owner, bool visible)
    {
        if (owner == m_bannerOwner && Banner.IsAlive()) Banner!.SetActive(visible);
    }

    public void CloseBanner(HouseBanner owner)
    {
        if (owner != m_bannerOwner) return;
        Destroy(Banner);
        Banner = null;
        m_bannerOwner = null;
    }

    /// <summary>The card over the whole screen; its close button comes after <paramref name="closeDelay"/> seconds of real time.</summary>
    public void ShowInterstitial(HouseAdCard card, double closeDelay, Action closed)
    {
        var (root, panel, close) = FullScreenCard(card, "AdInterstitial", out var status);
        // InterstitialScreen hides the close button at its start while CloseDelay is above 0, and
        // writes the seconds left into status until it shows the button.
        var screen = root.AddComponent<InterstitialScreen>();
        screen.CloseDelay = (float)closeDelay;
        screen.CloseButton = close;
        screen.Countdown = status;
        close.OnClick.AddListener(() => CloseFullScreen(root, closed));
        // The card is 900 wide: this box covers -405 to -25 from its middle, and the texts of
        // FullScreenCard cover 25 to 425.
        Picture(panel, card, new Vector2(-215f, 10f), new Vector2(380f, 230f));
    }

    /// <summary>
    /// The video: the card's picture drives along a road while the bar fills over <paramref name="length"/> seconds of
    /// real time; <paramref name="watched"/> runs once when it is full; closing runs <paramref name="closed"/>.
    /// </summary>
    public void ShowVideo(HouseAdCard card, double length, Action watched, Action closed)
    {
        var (root, panel, close) = FullScreenCard(card, "AdVideo", out var status);
        var road = UiFactory.CreateImage(panel, "Road", new Color(0.05f, 0.06f, 0.09f, 1f), 12f);
        road.RectTransform.Place(s_middle, s_middle, new Vector2(-215f, 10f), new Vector2(400f, 250f));
        road.RaycastTarget = false;
        road.GameObject.AddComponent<RectMask>();
        var line = UiFactory.CreateImage(road.Transform, "Line", new Color(1f, 1f, 1f, 0.35f));
        line.RectTransform.Place(new Vector2(0.5f, 0.22f), s_middle, Vector2.Zero, new Vector2(380f, 4f));
        line.RaycastTarget = false;
        var mover = Picture(road.Transform, card, new Vector2(0f, 20f), new Vector2(220f, 140f));
        var track = UiFactory.CreateImage(panel, "Track", new Color(1f, 1f, 1f, 0.15f), 5f);
        track.RectTransform.Place(new Vector2(0.5f, 0f), s_middle, new Vector2(0f, 40f), new Vector2(820f, 10f));
        track.RaycastTarget = false;
        // Same place and size as the track and created after it, so it draws over it; FillAmount 0
        // starts it empty.
        var bar = UiFactory.CreateImage(panel, "Progress", card.Accent, 5f);
        bar.RectTransform.Place(new Vector2(0.5f, 0f), s_middle, new Vector2(0f, 40f), new Vector2(820f, 10f));
        bar.Type = ImageType.Filled;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        bar.RaycastTarget = false;
        var screen = root.AddComponent<VideoScreen>();
        screen.Length = (float)length;
        screen.Progress = bar;
        screen.Status = status;
        screen.Mover = mover?.RectTransform;
        screen.CloseCaption = close.GetComponentInChildren<Label>(includeInactive: true);
        if (screen.CloseCaption is not null) screen.CloseCaption.Text = "SKIP · NO REWARD";
        // Wider than the usual 220 for the longer caption; with its right edge 28 in it reaches
        // 288, still clear of the status text, which ends at 320.
        close.RectTransform.SizeDelta = new Vector2(260f, 56f);
        screen.Watched = watched;
        // The button runs closed and not watched, so a skip by itself brings no reward; watched is
        // left to VideoScreen.
        close.OnClick.AddListener(() => CloseFullScreen(root, closed));
    }

    private Transform Root
    {
        get
        {
            // Also true when the canvas was destroyed, so the next ad gets a fresh one instead of
            // a dead parent.
            if (!m_canvas.IsAlive())
            {
                m_canvas = UiFactory.CreateCanvas(engine, "HouseAds", sortingOrder: SortingOrder);
                engine.Scenes.KeepAcrossLoads(m_canvas.GameObject);
            }
            return m_canvas!.Transform;
        }
    }

    private void CloseFullScreen(GameObject root, Action closed)
    {
        // A press that arrives after the ad has gone does nothing, so closed is not run for an ad
        // already removed.
        if (!root.IsAlive()) return;
        Destroy(root);
        // FullScreen is cleared before the callback, so closed sees no ad on screen; another ad in
        // its place is left alone.
        if (FullScreen == root) FullScreen = null;
        closed();
    }

    /// <summary>The backdrop, the card with its tag, headline, line and call to action, and the close button at the top right.</summary>
    private (GameObject Root, Transform Panel, Button Close) FullScreenCard(HouseAdCard card, string name, out Label status)
    {
        // One full-screen ad at a time: one still up is removed before the new one is built.
        Destroy(FullScreen);
        var backdrop = UiFactory.CreateImage(Root, name, s_backdrop);
        backdrop.RectTransform.Stretch();
        var panel = UiFactory.CreateImage(backdrop.Transform, "Card", s_panel, 24f);
        panel.RectTransform.Place(s_middle, s_middle, new Vector2(0f, -10f), new Vector2(900f, 460f));
        panel.OutlineWidth = 3f;
        panel.OutlineColor = card.Accent;
        // Clicks on the card pass through it to the backdrop, which stays a raycast target and so
        // shields the game below.
        panel.RaycastTarget = false;
        var t = panel.Transform;
        Tag(t, new Vector2(0f, 1f), new Vector2(50f, -30f));
        var right = new Vector2(225f, 0f);
        var headline = Text(t, "Headline", RichText.Escape(card.Headline), 40f, s_ink, UiFonts.DisplayFamily, TextAnchor.MiddleLeft);
        headline.RectTransform.Place(s_middle, s_middle, right + new Vector2(0f, 110f), new Vector2(400f, 110f));
        headline.WordWrap = true;
        var text = Text(t, "Line", RichText.Escape(card.Line), 22f, s_soft, UiFonts.TextFamily, TextAnchor.UpperLeft);
        text.RectTransform.Place(s_middle, s_middle, right + new Vector2(0f, -15f), new Vector2(400f, 120f));
        text.WordWrap = true;
        var action = UiFactory.CreateImage(t, "Action", card.Accent, 14f);
        action.RectTransform.Place(s_middle, s_middle, right + new Vector2(0f, -120f), new Vector2(400f, 62f));
        action.RaycastTarget = false;
        Text(action.Transform, "Label", card.CallToAction.ToUpperInvariant(), 24f, InkOn(card.Accent), UiFonts.DisplayFamily, TextAnchor.MiddleCenter).RectTransform.Stretch();

        var close = UiFactory.CreateButton(backdrop.Transform, HouseAdNetwork.CloseButtonName, "CLOSE", new Color(0.92f, 0.93f, 0.96f));
        close.RectTransform.Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-28f, -24f), new Vector2(220f, 56f));
        status = Text(backdrop.Transform, "Status", "", 20f, s_soft, UiFonts.TextFamily, TextAnchor.MiddleRight);
        status.RectTransform.Place(new Vector2(1f, 1f), new Vector2(1f, 1f), new Vector2(-320f, -24f), new Vector2(420f, 56f));
        // The component presses the button only while it is active, so Escape cannot skip an
        // interstitial's delay.
        backdrop.GameObject.AddComponent<CloseOnEscape>().Close = close;
        // The keys and the pad reach the close button once it shows, and nothing of the menu under the ad.
        backdrop.GameObject.AddComponent<NavigationPanel>().First = close;
        FullScreen = backdrop.GameObject;
        return (backdrop.GameObject, t, close);
    }

    /// <summary>The card's picture, as large as fits in <paramref name="box"/> without changing its shape.</summary>
    private static Image? Picture(Transform parent, HouseAdCard card, Vector2 position, Vector2 box)
    {
        if (card.Picture is not { } picture) return null;
        var image = UiFactory.CreateImage(parent, "Picture", Color.White, 12f);
        image.Sprite = picture;
        // The tighter side decides, and a small picture is enlarged. In a 380 by 230 box, 800 by
        // 400 gives min(0.475, 0.575) and so 380 by 190; 100 by 100 gives 2.3 and so 230 by 230.
        float scale = MathF.Min(box.X / picture.Width, box.Y / picture.Height);
        image.RectTransform.Place(s_middle, s_middle, position, new Vector2(picture.Width * scale, picture.Height * scale));
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>Light text on a dark colour, dark text on a light one.</summary>
    private static Color InkOn(Color background) =>
        0.2126f * background.R + 0.7152f * background.G + 0.0722f * background.B > 0.6f ? new Color(0.1f, 0.1f, 0.12f) : s_ink;

    private static void Tag(Transform parent, Vector2 anchor, Vector2 position)
    {
        var tag = UiFactory.CreateImage(parent, "AdTag", new Color(1f, 0.82f, 0.3f), 6f);
        tag.RectTransform.Place(anchor, s_middle, position, new Vector2(48f, 26f));
        tag.RaycastTarget = false;
        // The dark ink is what InkOn would choose: the yellow weighs 0.2126 + 0.7152 * 0.82 +
        // 0.0722 * 0.3, about 0.82, over its limit of 0.6.
        Text(tag.Transform, "Label", "AD", 16f, new Color(0.1f, 0.1f, 0.12f), UiFonts.DisplayFamily, TextAnchor.MiddleCenter).RectTransform.Stretch();
    }

    private static Label Text(Transform parent, string name, string text, float size, Color color, string font, TextAnchor alignment)
    {
        var label = UiFactory.CreateLabel(parent, name, text, size, alignment);
        label.Color = color;
        label.Font = font;
        label.Bold = font == UiFonts.DisplayFamily;
        // One line by default; FullScreenCard turns wrapping on again for its headline and line.
        label.WordWrap = false;
        label.RaycastTarget = false;
        return label;
    }

    private void Destroy(GameObject? go)
    {
        // Null and already destroyed objects are skipped, so callers need no check first.
        if (go.IsAlive()) engine.Destroy(go);
    }
}
