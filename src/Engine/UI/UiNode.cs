using System.Numerics;

namespace Lanecraft.Engine.UI;

/// <summary>One UI box as laid out this frame, in draw order.</summary>
public readonly struct UiNode
{
    internal UiNode(Canvas canvas, RectTransform rect, Graphic? graphic, Matrix3x2 toScreen, GroupState group, int clip)
    {
        Canvas = canvas;
        Rect = rect;
        Graphic = graphic;
        ToScreen = toScreen;
        Alpha = group.Alpha;
        Interactable = group.Interactable;
        BlocksRaycasts = group.BlocksRaycasts;
        ClipIndex = clip;
    }

    public Canvas Canvas { get; }

    public RectTransform Rect { get; }

    /// <summary>The enabled graphic on the box's object, if any.</summary>
    public Graphic? Graphic { get; }

    /// <summary>From the box's own space (pivot at 0, y up) to screen pixels from the bottom-left corner.</summary>
    public Matrix3x2 ToScreen { get; }

    /// <summary>The combined canvas-group alpha.</summary>
    public float Alpha { get; }

    public bool Interactable { get; }

    public bool BlocksRaycasts { get; }

    /// <summary>Index into <see cref="UiSystem.ClipRects"/>, or −1 when nothing clips the box.</summary>
    public int ClipIndex { get; }

    /// <summary>Screen pixels per UI unit along the box's x axis.</summary>
    public float PixelScale => new Vector2(ToScreen.M11, ToScreen.M12).Length();

    public bool ContainsScreenPoint(Vector2 screen)
    {
        if (!Matrix3x2.Invert(ToScreen, out var inverse)) return false;
        return Rect.Rect.Contains(Vector2.Transform(screen, inverse));
    }
}
