/*
 * Builds the balance bar as plain widgets and leaves the changing numbers to an XPCounter and a
 * GoldCounter on the two labels, so nothing here reads the player's balance. Coin keeps its
 * picture in the engine's resources, where the bar and the garage's gold price buttons share one
 * texture.
 */
using System.Numerics;
using Lanecraft.Content.Lessons;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Rules;

namespace Lanecraft.Content.Garage;

/// <summary>The player's XP and gold side by side in a dark pill, each kept up to date by its counter.</summary>
public static class CurrencyBar
{
    public const string Name = "CurrencyBar";
    public static readonly Vector2 Size = new(320f, 54f);

    public static RectTransform Build(Transform parent, Vector2 anchor, Vector2 position)
    {
        // The last argument, 27, is half the height of 54, which makes the ends full half circles;
        // change it together with Size.
        var bar = LessonUi.Image(parent, Name, new Color(0.06f, 0.07f, 0.1f, 0.78f), anchor, position, Size, 27f);
        bar.OutlineWidth = 1.5f;
        bar.OutlineColor = new Color(1f, 1f, 1f, 0.12f);
        // Presses and drags pass through the bar to whatever lies behind it.
        bar.RaycastTarget = false;
        var t = bar.Transform;
        var left = new Vector2(0f, 0.5f);
        var badge = LessonUi.Text(t, "XPBadge", "XP", 22f, LessonUi.Accent, left, new Vector2(36f, 0f), new Vector2(44f, 40f));
        badge.Bold = true;
        var xp = LessonUi.Text(t, "XP", "0", 26f, LessonUi.Ink, left, new Vector2(110f, 0f), new Vector2(104f, 40f), alignment: TextAnchor.MiddleLeft);
        xp.GameObject.AddComponent<XPCounter>();
        var coin = LessonUi.Image(t, "Coin", LessonUi.Gold, left, new Vector2(196f, 0f), new Vector2(30f, 30f));
        coin.Sprite = Coin(parent.GameObject.Engine);
        coin.RaycastTarget = false;
        var gold = LessonUi.Text(t, "Gold", "0", 26f, LessonUi.Ink, left, new Vector2(262f, 0f), new Vector2(92f, 40f), alignment: TextAnchor.MiddleLeft);
        gold.GameObject.AddComponent<GoldCounter>();
        return bar.RectTransform;
    }

    /// <summary>The coin picture, drawn once per engine.</summary>
    public static Texture Coin(GameEngine engine)
    {
        // Serves as both the resource key and the picture's own name, so the check, the load and
        // the registration must all use it.
        const string name = "UI/Coin";
        if (engine.Resources.Exists(name)) return engine.Resources.Load<Texture>(name)!;
        var coin = LessonPictures.Coin(name);
        engine.Resources.Register(name, coin);
        return coin;
    }
}
