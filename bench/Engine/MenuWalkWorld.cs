using System.Numerics;
using Lanecraft.Engine.Input;
using Lanecraft.Engine.UI;

namespace Lanecraft.Engine.Bench;

/// <summary>
/// A menu worked with the keys: a panel of 30 buttons in a grid with the focus shown, checked every frame, and
/// an arrow tapped every few frames so the focus walks round the grid.
/// </summary>
public sealed class MenuWalkWorld : IDisposable
{
    private static readonly Key[] s_walk = [Key.Right, Key.Right, Key.Down, Key.Left, Key.Left, Key.Up];
    private int m_frame;

    public MenuWalkWorld()
    {
        Engine = new GameEngine();
        Engine.UI.ScreenSize = new Vector2(1280f, 720f);
        var canvas = UiFactory.CreateCanvas(Engine, "Menu");
        canvas.GameObject.AddComponent<NavigationPanel>();
        for (int row = 0; row < 5; row++)
        {
            for (int column = 0; column < 6; column++)
            {
                var button = UiFactory.CreateButton(canvas.Transform, $"Button {row},{column}", "OPTION");
                button.RectTransform.AnchoredPosition = new Vector2(-500f + column * 200f, 240f - row * 120f);
            }
        }
        Engine.Step(1f / 60f);
        for (int i = 0; i < 120; i++) Frame();
    }

    public GameEngine Engine { get; }

    public void Frame()
    {
        var input = Engine.Input;
        int beat = m_frame++ % 8;
        var key = s_walk[m_frame / 8 % s_walk.Length];
        input.SetKey(key, beat == 0);
        Engine.Step(1f / 60f);
    }

    public void Dispose() => Engine.Dispose();
}
