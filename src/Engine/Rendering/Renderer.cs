using System.Numerics;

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
    /// How far from the camera, along the ground, the mesh is drawn: from <see cref="ShownFrom"/> up to (not
    /// including) <see cref="ShownTo"/> metres. A still mesh cut into ground cells is measured at each cell's middle,
    /// any other at the middle of its bounds. Two renderers of the same place whose ranges meet, a detailed one near
    /// and a plainer one far, show each cell in exactly one of them.
    /// </summary>
    public float ShownFrom { get; set; }

    public float ShownTo { get; set; } = float.PositiveInfinity;

    /// <summary>Whether a part of the mesh whose middle is at <paramref name="middle"/> is drawn for a camera at <paramref name="eye"/> (world space).</summary>
    public bool ShowsPartAt(Vector3 middle, Vector3 eye)
    {
        if (ShownFrom <= 0f && float.IsPositiveInfinity(ShownTo)) return true;
        float dx = middle.X - eye.X, dz = middle.Z - eye.Z;
        float distance = dx * dx + dz * dz;
        return distance >= ShownFrom * ShownFrom && distance < ShownTo * ShownTo;
    }
}
