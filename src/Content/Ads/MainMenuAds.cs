using System.Globalization;
using System.Numerics;
using Lanecraft.Content.Garage;
using Lanecraft.Content.Lessons;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Ads;

namespace Lanecraft.Content.Ads;

/// <summary>
/// The ads of the main menu's first screen: the banner along its bottom edge, and free gold in a column under the XP
/// and gold counter: watch a video (5 gold each time), rate the game (30 gold once) and share it (20 gold once), each
/// with a badge showing its reward, a line where an address is shown to copy when the desktop cannot open it, and the
/// note that ads can be turned off while they are on.
/// </summary>
public static class MainMenuAds
{
    public const string WatchVideoName = "WatchVideoButton";
    public const string RateName = "RateGameButton";
    public const string ShareName = "FacebookShareButton";
    public const string BadgeName = "GetFreeCoins";
    public const string AddressName = "OutsideAddress";
    public const string AdsNoteName = "AdsNote";

    private static readonly Vector2 s_topRight = new(1f, 1f);
    private static readonly Color s_face = new(0.13f, 0.16f, 0.23f, 0.92f);

    /// <summary>Builds the column on the main menu's first screen, <paramref name="menu"/>.</summary>
    public static void Build(GameEngine engine, Transform menu)
    {
        menu.GameObject.AddComponent<MainMenuBanner>();
        var address = LessonUi.Text(menu, AddressName, "", 17f, LessonUi.Gold, new Vector2(0.5f, 0f), new Vector2(0f, 112f), new Vector2(1200f, 26f), display: false);
        address.GameObject.SetActive(false);

        var (watch, _) = Button(engine, menu, WatchVideoName, "WATCH A VIDEO", -130f, WatchVideoButton.Reward);
        watch.GameObject.AddComponent<WatchVideoButton>();
        var (rate, rateBadge) = Button(engine, menu, RateName, "RATE THE GAME", -196f, RateGameButton.Reward);
        var rating = rate.GameObject.AddComponent<RateGameButton>();
        rating.GetFreeCoins = rateBadge;
        rating.AddressLabel = address;
        var (share, shareBadge) = Button(engine, menu, ShareName, "SHARE THE GAME", -262f, FacebookShareButton.Reward);
        var sharing = share.GameObject.AddComponent<FacebookShareButton>();
        sharing.GetFreeCoins = shareBadge;
        sharing.AddressLabel = address;

        var note = LessonUi.Text(menu, AdsNoteName, "Ads keep the game free · SETTINGS turns them off", 14f, new Color(0.8f, 0.83f, 0.9f, 0.75f), s_topRight,
            new Vector2(-180f, -306f), new Vector2(320f, 22f), display: false);
        note.GameObject.AddComponent<DestroyIfDisabledAD>();
    }

    /// <summary>A button of the column with its caption at the left and its reward badge (a coin and "+N") at the right.</summary>
    private static (Button Button, GameObject Badge) Button(GameEngine engine, Transform menu, string name, string caption, float y, int reward)
    {
        var button = LessonUi.Button(menu, name, caption, s_face, s_topRight, new Vector2(-180f, y), new Vector2(320f, 56f), 21f);
        var face = button.GetComponent<Image>()!;
        face.OutlineWidth = 1.5f;
        face.OutlineColor = new Color(1f, 1f, 1f, 0.14f);
        if (button.GetComponentInChildren<Label>(includeInactive: true) is { } label)
        {
            label.RectTransform.Stretch(22f, 0f, 110f, 0f);
            label.Alignment = TextAnchor.MiddleLeft;
        }
        var badge = LessonUi.Image(button.Transform, BadgeName, LessonUi.Gold, new Vector2(1f, 0.5f), new Vector2(-56f, 0f), new Vector2(92f, 36f), 18f);
        badge.RaycastTarget = false;
        var coin = LessonUi.Image(badge.Transform, "Coin", new Color(0.55f, 0.36f, 0.05f), new Vector2(0f, 0.5f), new Vector2(20f, 0f), new Vector2(24f, 24f));
        coin.Sprite = CurrencyBar.Coin(engine);
        coin.RaycastTarget = false;
        LessonUi.Text(badge.Transform, "Amount", "+" + reward.ToString(CultureInfo.InvariantCulture), 21f, new Color(0.16f, 0.1f, 0.02f),
            new Vector2(0f, 0.5f), new Vector2(58f, 0f), new Vector2(56f, 30f));
        return (button, badge.GameObject);
    }
}
