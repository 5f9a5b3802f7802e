using System.Numerics;
using Lanecraft.Content.Controls;
using Lanecraft.Content.Lessons;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Controls;
using Lanecraft.Game.Session;

namespace Lanecraft.Content.Session;

/// <summary>
/// The tutorial of "MainGamePlayScene": its five hints beside the controls they name (the handbrake, the seatbelt,
/// the engine, the blinkers and the gear lever), its two balloons, one over the first gate and one over the bay, and
/// the handbrake's reminder for drives the tutorial does not walk through.
/// Build it after the route manager, so that on a finish the tutorial counts the lesson just completed.
/// </summary>
public static class TutorialContent
{
    public const string FollowRouteBalloon = "Prefabs/TutorialFollowRoute";
    public const string ParkHereBalloon = "Prefabs/TutorialParkHere";

    private static readonly Color s_hintColor = new(1f, 0.82f, 0.3f, 0.97f);
    private static readonly Color s_hintInk = new(0.08f, 0.09f, 0.12f);

    public static TutorialController Build(GameEngine engine, DrivingScreen.Parts driving)
    {
        var resources = engine.Resources;
        if (!resources.Exists(FollowRouteBalloon)) resources.RegisterTemplate(new Template(FollowRouteBalloon, e => Balloon(e, "FollowRouteBalloon", LessonWorldTemplates.TrailColor, "THROUGH THE GATES")));
        if (!resources.Exists(ParkHereBalloon)) resources.RegisterTemplate(new Template(ParkHereBalloon, e => Balloon(e, "ParkHereBalloon", new Color(0.2f, 0.5f, 1f), "P")));

        var canvas = UiFactory.CreateCanvas(engine, "TutorialHints", sortingOrder: 6).Transform;
        var tutorial = canvas.GameObject.AddComponent<TutorialController>();
        tutorial.FollowRouteBalloon = resources.Load<Template>(FollowRouteBalloon);
        tutorial.ParkHereBalloon = resources.Load<Template>(ParkHereBalloon);

        tutorial.Handbrake = HandbrakeHint(driving, "HandbrakeHint");
        var reminder = canvas.GameObject.AddComponent<HandbrakeReminder>();
        reminder.Tutorial = tutorial;
        reminder.Hint = HandbrakeHint(driving, "HandbrakeReminder");
        tutorial.Seatbelt = Hint(Corner(canvas, "SeatbeltHintSpot", new Vector2(1f, 1f)), "SeatbeltHint", new Vector2(-180f, -182f), 330f,
            "{0}: fasten the seatbelt", "Click BELT: fasten the seatbelt", KeyBindings.Seatbelt);
        tutorial.EngineHint = Hint(Corner(canvas, "EngineHintSpot", new Vector2(1f, 1f)), "EngineHint", new Vector2(-180f, -182f), 330f,
            "{0}: start the engine", "Click ENG: start the engine", KeyBindings.StartEngine);
        tutorial.TurnSignals = Hint(Corner(canvas, "BlinkerHintSpot", new Vector2(0f, 1f)), "TurnSignalsHint", new Vector2(200f, -112f), 380f,
            "{0} / {1}: blink before every turn", "Click < or >: blink before every turn", KeyBindings.LeftIndicator, KeyBindings.RightIndicator);
        if (driving.Gearbox is { } lever)
        {
            // A child of the lever: when automatic reverse takes the lever away, its hint goes too.
            tutorial.Gearbox = Hint(lever.Transform, "GearboxHint", new Vector2(-230f, 0f), 360f,
                "{0} or click the lever: drive / reverse", "Click the lever: drive / reverse", KeyBindings.Gear);
        }
        return tutorial;
    }

    private static GameObject HandbrakeHint(DrivingScreen.Parts driving, string name) =>
        Hint(driving.Handbrake.Transform, name, new Vector2(-100f, 64f), 340f,
            "{0}: release the handbrake", "Click HAND: release the handbrake", KeyBindings.Handbrake);

    /// <summary>A bright callout that bobs gently; its text names the keys bound now.</summary>
    private static GameObject Hint(Transform parent, string name, Vector2 position, float width, string keyText, string mouseText, params KeyAction[] actions)
    {
        var panel = DrivingScreenParts.Panel(parent, name, DrivingScreenParts.Middle, position, new Vector2(width, 46f), s_hintColor, 14f);
        panel.RaycastTarget = false;
        panel.OutlineWidth = 2f;
        panel.OutlineColor = s_hintInk;
        var label = DrivingScreenParts.Text(panel.Transform, "Text", "", Vector2.Zero, new Vector2(width - 16f, 42f), 20f, s_hintInk, display: false);
        var hint = panel.GameObject.AddComponent<UITutorialHint>();
        hint.Label = label;
        hint.KeyText = keyText;
        hint.MouseText = mouseText;
        hint.Actions.AddRange(actions);
        panel.GameObject.AddComponent<HintBob>();
        return panel.GameObject;
    }

    private static Transform Corner(Transform canvas, string name, Vector2 anchor) =>
        UiFactory.CreateRect(canvas, name).Place(anchor, anchor, Vector2.Zero, Vector2.Zero).Transform;

    /// <summary>A round balloon on a short string with a word over it, bright by day and by night.</summary>
    private static GameObject Balloon(GameEngine engine, string name, Color color, string word)
    {
        var root = new GameObject(engine, name);
        var body = new GameObject(engine, "Body");
        body.Transform.SetParent(root.Transform, false);
        body.AddComponent<BalloonBob>();
        var skin = new Material("Unlit", color) { Name = name };
        // High on its string, clear of the gate's bar and of the chase camera passing under it.
        LessonWorldTemplates.Part(body, "Balloon", MeshFactory.Sphere(0.8f), skin, new Vector3(0f, 3.6f, 0f));
        LessonWorldTemplates.Part(body, "String", MeshFactory.Cylinder(0.03f, 0.8f), new Material("Unlit", new Color(0.9f, 0.9f, 0.9f)), new Vector3(0f, 2.4f, 0f));
        var text = new GameObject(engine, "Word");
        text.Transform.SetParent(body.Transform, false);
        text.Transform.LocalPosition = new Vector3(0f, word.Length == 1 ? 3.6f : 4.8f, 0f);
        var mesh = text.AddComponent<TextMesh>();
        mesh.Text = word;
        mesh.CharacterSize = word.Length == 1 ? 1.1f : 0.6f;
        mesh.Color = word.Length == 1 ? Color.White : color;
        mesh.FaceCamera = true;
        return root;
    }
}
