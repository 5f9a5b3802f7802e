namespace Lanecraft.Engine;

/// <summary>
/// A glow drawn over the view where its object appears on screen (the sun, traffic lights), with a few
/// fainter ghosts towards the screen centre. Disable the component to hide it.
/// </summary>
public sealed class LensFlare : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>0 hides the flare; 1 is a normal glow; larger values glow wider.</summary>
    public float Brightness { get; set; } = 1f;

    /// <summary>Treat the object as infinitely far along its direction from the camera (for the sun).</summary>
    public bool Directional { get; set; }

    /// <summary>Draw the ghost discs towards the screen centre.</summary>
    public bool Ghosts { get; set; } = true;
}
