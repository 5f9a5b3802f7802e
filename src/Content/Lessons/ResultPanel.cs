using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Routes;
using Lanecraft.Game.Session;

namespace Lanecraft.Content.Lessons;

/// <summary>
/// The lesson's screen widgets in the gameplay scene: the drive's own strip (lesson number and gates passed),
/// which stands in for the driving controls, and the result panel with its headline, stars and the restart,
/// menu and next buttons.
/// </summary>
public static class ResultPanel
{
    public const string RestartButtonName = "RestartButton";
    public const string MenuButtonName = "MenuButton";
    public const string NextButtonName = "NextButton";

    public static FinishLayout Build(GameEngine engine)
    {
        var canvas = UiFactory.CreateCanvas(engine, "LessonCanvas", sortingOrder: 20);
        var root = canvas.Transform;

        var controls = LessonUi.Fill(root, "DrivingControls");
        controls.GameObject.AddComponent<CanvasGroup>();
        var strip = LessonUi.Image(controls.Transform, "LessonStrip", new Color(0.06f, 0.07f, 0.1f, 0.7f), new Vector2(0.5f, 1f), new Vector2(0f, -40f), new Vector2(420f, 52f), 26f);
        var status = LessonUi.Text(strip.Transform, "Status", "", 26f, LessonUi.Ink, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400f, 48f));
        var lessonStatus = status.GameObject.AddComponent<LessonStatus>();
        lessonStatus.Label = status;
        lessonStatus.Strip = strip.GameObject;

        var layout = LessonUi.Fill(root, "Layout");
        layout.GameObject.AddComponent<CanvasGroup>();
        var shade = layout.GameObject.AddComponent<Image>();
        shade.Color = new Color(0.02f, 0.03f, 0.05f, 0.5f);

        // Above the panel, clear of the driving screen's buttons along the top.
        Garage.CurrencyBar.Build(layout.Transform, new Vector2(0.5f, 0.5f), new Vector2(0f, 262f));
        var panel = LessonUi.Image(layout.Transform, "Panel", LessonUi.Panel, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(720f, 440f), 28f);
        panel.OutlineWidth = 2f;
        panel.OutlineColor = new Color(1f, 1f, 1f, 0.14f);
        var p = panel.Transform;
        var headline = LessonUi.Text(p, "Headline", "", 46f, Color.White, new Vector2(0.5f, 1f), new Vector2(0f, -62f), new Vector2(680f, 70f));

        var stars = LessonUi.Fill(p, "Stars").GameObject;
        var starPicture = LessonPictures.Star("ResultStar", 128);
        var images = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            float size = i == 1 ? 120f : 96f;
            var at = new Vector2((i - 1) * 130f, i == 1 ? 12f : -4f);
            var slot = LessonUi.Image(stars.Transform, $"Slot{i + 1}", LessonUi.Slot, new Vector2(0.5f, 0.5f), at, new Vector2(size, size));
            slot.Sprite = starPicture;
            slot.RaycastTarget = false;
            images[i] = LessonUi.Image(stars.Transform, $"Star{i + 1}", LessonUi.Gold, new Vector2(0.5f, 0.5f), at, new Vector2(size, size));
            images[i].Sprite = starPicture;
            images[i].RaycastTarget = false;
        }

        var bottom = new Vector2(0.5f, 0f);
        var restart = LessonUi.Button(p, RestartButtonName, "RESTART", LessonUi.Quiet, bottom, new Vector2(-230f, 70f), new Vector2(200f, 76f));
        restart.OnClick.AddListener(static () => GameController.Instance?.Restart());
        var menu = LessonUi.Button(p, MenuButtonName, "MENU", LessonUi.Quiet, bottom, new Vector2(0f, 70f), new Vector2(200f, 76f));
        menu.OnClick.AddListener(static () =>
        {
            var lighter = ScreenLighter.Instance;
            if (lighter.IsAlive()) lighter!.Show(LevelLoader.LoadMainMenu, sound: true);
            else LevelLoader.LoadMainMenu();
        });
        var next = LessonUi.Button(p, NextButtonName, "NEXT", LessonUi.Accent, bottom, new Vector2(230f, 70f), new Vector2(200f, 76f));

        var result = canvas.GameObject.AddComponent<FinishLayout>();
        result.FinishColor = Color.White;
        result.LoseColor = new Color(1f, 0.42f, 0.36f);
        result.Stars = stars;
        result.Star1 = images[0];
        result.Star2 = images[1];
        result.Star3 = images[2];
        result.ControlsTransform = controls.GameObject;
        result.Layout = layout.GameObject;
        result.Text = headline;
        result.NextLevelButton = next;
        return result;
    }
}
