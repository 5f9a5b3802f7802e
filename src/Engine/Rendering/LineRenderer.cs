using System.Numerics;

namespace Lanecraft.Engine;

/// <summary>A strip through a list of points, facing the camera, with a width and colour at each end.</summary>
public sealed class LineRenderer : Renderer
{
    private Vector3[] m_positions = new Vector3[2];

    public LineRenderer() => CastShadows = false;

    public int PositionCount
    {
        get => m_positions.Length;
        set
        {
            int n = Math.Max(0, value);
            if (n != m_positions.Length) Array.Resize(ref m_positions, n);
        }
    }

    /// <summary>Points are in world space; otherwise in the object's local space.</summary>
    public bool UseWorldSpace { get; set; } = true;

    public float StartWidth { get; set; } = 0.1f;

    public float EndWidth { get; set; } = 0.1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White;

    public void SetPositions(ReadOnlySpan<Vector3> positions)
    {
        PositionCount = positions.Length;
        positions.CopyTo(m_positions);
    }

    /// <summary>The point in world space, whichever space the line uses.</summary>
    public Vector3 GetWorldPosition(int index) =>
        UseWorldSpace ? m_positions[index] : Transform.TransformPoint(m_positions[index]);
}
