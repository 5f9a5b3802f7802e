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

    /// <summary>
    /// The way every face of the mesh faces, in the object's space, or zero when they face many ways. The renderer
    /// then leaves out the parts of the mesh the camera can only see from behind (a city's windows on the far sides
    /// of its buildings).
    /// </summary>
    public System.Numerics.Vector3 Facing { get; set; }
}
