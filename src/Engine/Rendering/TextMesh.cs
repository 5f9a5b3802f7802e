namespace Lanecraft.Engine;

public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>
/// A line of text standing in the world at its object, in the plane of the object's right and up axes (or
/// turned to the camera). One unit of <see cref="CharacterSize"/> is one metre of line height.
/// </summary>
public sealed class TextMesh : Renderer
{
    public TextMesh() => CastShadows = false;

    public string Text { get; set; } = "";

    /// <summary>Line height in metres.</summary>
    public float CharacterSize { get; set; } = 1f;

    public Color Color { get; set; } = Color.White;

    public TextAnchor Anchor { get; set; } = TextAnchor.MiddleCenter;

    /// <summary>Always faces the camera (name labels over cars).</summary>
    public bool FaceCamera { get; set; }

    /// <summary>A font name the window knows; empty means the built-in font.</summary>
    public string FontName { get; set; } = "";
}
