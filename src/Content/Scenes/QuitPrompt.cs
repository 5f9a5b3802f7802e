/*
 * Builds the quit confirmation as a dimmed layer with a panel and two buttons, and leaves it
 * inactive. The buttons call Quit and Stay on the QuitOnEscapeOrBack component passed in, which
 * also receives the finished panel, so that component must exist before Build runs.
 */
using System.Numerics;
using Lanecraft.Content.Lessons;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Session;

namespace Lanecraft.Content.Scenes;

/// <summary>"Quit Lanecraft?" over the main menu, asked by Escape on the first menu; hidden until then.</summary>
public static class QuitPrompt
{
    public const string QuitButtonName = "QuitConfirmButton";
    public const string StayButtonName = "QuitStayButton";

    public static GameObject Build(Transform canvas, QuitOnEscapeOrBack back)
    {
        var root = LessonUi.Fill(canvas, "QuitPrompt");
        var dim = root.GameObject.AddComponent<Image>();
        dim.Color = new Color(0.02f, 0.03f, 0.05f, 0.7f);
        var middle = new Vector2(0.5f, 0.5f);
        // Alpha is forced to 1 so the menu does not show through behind the question.
        var panel = LessonUi.Image(root.Transform, "Panel", LessonUi.Panel with { A = 1f }, middle, Vector2.Zero, new Vector2(560f, 250f), 22f);
        LessonUi.Text(panel.Transform, "Question", "Quit Lanecraft?", 40f, LessonUi.Ink, middle, new Vector2(0f, 60f), new Vector2(520f, 60f));
        var quit = LessonUi.Button(panel.Transform, QuitButtonName, "QUIT", new Color(0.78f, 0.25f, 0.22f), middle, new Vector2(-130f, -50f), new Vector2(220f, 70f), 28f);
        quit.OnClick.AddListener(back.Quit);
        var stay = LessonUi.Button(panel.Transform, StayButtonName, "KEEP PLAYING", LessonUi.Accent, middle, new Vector2(130f, -50f), new Vector2(220f, 70f), 24f);
        stay.OnClick.AddListener(back.Stay);
        // The panel's First is the stay button rather than the quitting one.
        root.GameObject.AddComponent<NavigationPanel>().First = stay;
        root.GameObject.SetActive(false);
        // MainMenuScene ignores the returned object, so this reference is what links the prompt to
        // the component.
        back.ConfirmPanel = root.GameObject;
        return root.GameObject;
    }
}
