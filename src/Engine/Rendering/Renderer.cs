namespace Lanecraft.Engine;

/// <summary>Something drawn in the world. Disabling the component hides it.</summary>
public abstract class Renderer : Component
{
    public Material? Material { get; set; }

    public bool CastShadows { get; set; } = true;

    public bool ReceiveShadows { get; set; } = true;
}

/// <summary>Draws a mesh with one material at its object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh { get; set; }
}
