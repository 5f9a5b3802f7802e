using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Rules;
using Lanecraft.Game.Ui;

namespace Lanecraft.Content.Rules;

/// <summary>
/// The judged-lesson part of the gameplay scene: the rule monitor, the judge, the popups, the speed-limit board
/// that rides with the car, and the row of driving-assist switches. In free ride the monitor and the judge
/// remove themselves and the board hides its plate.
/// </summary>
public static class RulesParts
{
    private static readonly Color PlateRed = new(0.86f, 0.1f, 0.1f);
    private static readonly Color Ink = new(0.06f, 0.06f, 0.08f);
    private const float SwitchWidth = 116f;

    /// <summary>The rule monitor, its popups and HUD; returns the assist switches.</summary>
    public static DrivingHelpers Build(GameEngine engine)
    {
        if (!engine.Resources.Exists(RulesContent.PopupTemplateName)) RulesContent.Register(engine);
        new GameObject(engine, "TrafficRulesController").AddComponent<TrafficRulesController>();
        new GameObject(engine, "ViolationRulesPenalties").AddComponent<ViolationRulesPenalties>();
        Popups(engine);
        Hud(engine);
        return Helpers(engine);
    }

    private static void Popups(GameEngine engine)
    {
        var popups = new GameObject(engine, "UIPopupController").AddComponent<UIPopupController>();
        popups.PopupTemplate = engine.Resources.Load<Template>(RulesContent.PopupTemplateName);
        popups.NegativeClip = SoundSynth.Warning();
        popups.PositiveClip = SoundSynth.Chime();
        popups.NeutralClip = SoundSynth.Click();
        // Pure blue letters sink into a night street; this blue reads by night and by day.
        popups.NeutralTextColor = new Color(0.42f, 0.72f, 1f);
    }

    /// <summary>A board beside the right shoulder of the car, read from the chase camera clear of the popups: a round limit sign, the speed and a fuel gauge.</summary>
    public static UIWorldSpaceHUD Hud(GameEngine engine)
    {
        var hudObject = new GameObject(engine, "UIWorldSpaceHUD");
        // Wired up before it wakes, so it finds its plate and labels when it becomes active.
        hudObject.SetActive(false);
        var board = Child(engine, hudObject.Transform, "Board");
        board.Transform.LocalPosition = new Vector3(2.7f, 1.45f, 0.5f);
        board.Transform.LocalScale = new Vector3(0.0065f);
        var canvas = board.AddComponent<Canvas>();
        canvas.RenderMode = CanvasRenderMode.WorldSpace;
        canvas.SortingOrder = 10;
        canvas.RectTransform.SizeDelta = new Vector2(300f, 130f);
        var group = board.AddComponent<CanvasGroup>();

        var plate = Box(engine, board.Transform, "SpeedLimitPlate", new Vector2(-85f, 0f), new Vector2(118f, 118f));
        var sign = plate.AddComponent<Image>();
        sign.Color = Color.White;
        sign.CornerRadius = 59f;
        sign.OutlineWidth = 13f;
        sign.OutlineColor = PlateRed;
        sign.RaycastTarget = false;
        var limit = Box(engine, plate.Transform, "SpeedLimit", Vector2.Zero, new Vector2(100f, 80f)).AddComponent<Label>();
        limit.Font = UiFonts.DisplayFamily;
        limit.FontSize = 54f;
        limit.Bold = true;
        limit.Color = Ink;
        limit.Alignment = TextAnchor.MiddleCenter;
        limit.WordWrap = false;
        limit.RaycastTarget = false;
        plate.SetActive(false);

        var speed = Box(engine, board.Transform, "Speedometer", new Vector2(60f, 22f), new Vector2(170f, 70f)).AddComponent<Label>();
        speed.FontSize = 36f;
        speed.Bold = true;
        speed.Color = Color.White;
        speed.Material = "futurademic Popup";
        speed.Alignment = TextAnchor.MiddleCenter;
        speed.WordWrap = false;
        speed.RaycastTarget = false;

        var gauge = Box(engine, board.Transform, "FuelGauge", new Vector2(60f, -38f), new Vector2(84f, 42f));
        var dial = gauge.AddComponent<Image>();
        dial.Color = new Color(0.96f, 0.96f, 0.94f, 0.92f);
        dial.CornerRadius = 12f;
        dial.OutlineWidth = 3f;
        dial.OutlineColor = Ink;
        dial.RaycastTarget = false;
        GaugeMark(engine, gauge.Transform, "E", -30f);
        GaugeMark(engine, gauge.Transform, "F", 30f);
        var pivot = Box(engine, gauge.Transform, "FuelArrow", new Vector2(0f, -16f), new Vector2(2f, 2f));
        var needle = Box(engine, pivot.Transform, "Needle", new Vector2(0f, 14f), new Vector2(5f, 28f)).AddComponent<Image>();
        needle.Color = PlateRed;
        needle.RaycastTarget = false;

        var hud = hudObject.AddComponent<UIWorldSpaceHUD>();
        hud.SpeedLimit = limit;
        hud.Speedometer = speed;
        hud.FuelArrow = pivot.Transform;
        hud.FadeOutAnimation = engine.Tweens.To(() => group.Alpha, v => group.Alpha = v, 0f, 0.4f).From(1f).SetAutoKill(false).Paused();
        hudObject.SetActive(true);
        return hud;
    }

    private static void GaugeMark(GameEngine engine, Transform gauge, string text, float x)
    {
        var mark = Box(engine, gauge, text, new Vector2(x, 6f), new Vector2(22f, 26f)).AddComponent<Label>();
        mark.Text = text;
        mark.FontSize = 18f;
        mark.Bold = true;
        mark.Color = Ink;
        mark.Alignment = TextAnchor.MiddleCenter;
        mark.RaycastTarget = false;
    }

    /// <summary>The assist switches, a column of small buttons at the right edge of the screen.</summary>
    public static DrivingHelpers Helpers(GameEngine engine)
    {
        var root = new GameObject(engine, "DrivingHelpers");
        root.SetActive(false);
        var canvas = root.AddComponent<Canvas>();
        canvas.SortingOrder = 15;
        var column = Box(engine, canvas.Transform, "Column", Vector2.Zero, new Vector2(SwitchWidth + 8f, 300f));
        var rect = column.GetComponent<RectTransform>()!;
        rect.AnchorMin = rect.AnchorMax = new Vector2(1f, 0.5f);
        rect.AnchoredPosition = new Vector2(-SwitchWidth / 2f - 18f, 40f);
        var helpers = canvas.GameObject.AddComponent<DrivingHelpers>();
        helpers.ESP = Switch(column.Transform, "ESP", "ESP", 0);
        helpers.ABS = Switch(column.Transform, "ABS", "ABS", 1);
        helpers.TCS = Switch(column.Transform, "TCS", "TCS", 2);
        // The two helpers have no common short name, so they say what they help with.
        helpers.TH = Switch(column.Transform, "TH", "TRACTION", 3);
        helpers.SH = Switch(column.Transform, "SH", "STEERING", 4);
        root.SetActive(true);
        return helpers;
    }

    private static Button Switch(Transform parent, string name, string caption, int row)
    {
        var button = UiFactory.CreateButton(parent, name, caption, new Color(1f, 1f, 1f, 0.9f));
        var rect = button.RectTransform;
        rect.SizeDelta = new Vector2(SwitchWidth, 48f);
        rect.AnchoredPosition = new Vector2(0f, 120f - row * 58f);
        if (button.GetComponentInChildren<Label>() is { } label)
        {
            label.FontSize = caption.Length > 4 ? 16f : 20f;
            label.Bold = true;
            label.Color = Ink;
        }
        return button;
    }

    private static GameObject Child(GameEngine engine, Transform parent, string name)
    {
        var go = new GameObject(engine, name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        return go;
    }

    private static GameObject Box(GameEngine engine, Transform parent, string name, Vector2 position, Vector2 size)
    {
        var go = Child(engine, parent, name);
        var rect = go.AddComponent<RectTransform>();
        rect.AnchoredPosition = position;
        rect.SizeDelta = size;
        return go;
    }
}
