using System.Numerics;
using Lanecraft.Engine;

namespace Lanecraft.Game.Session;

/// <summary>
/// Where a city's cars may be: the ground inside its fences and barriers, as a polygon seen from above. A car
/// found outside it (through a gap the physics left, or dropped there) is put back on the road.
/// </summary>
public sealed class DrivableArea : Component
{
    private static DrivableArea? s_instance;
    private Vector2[] m_outline = [];

    /// <summary>The area of the loaded city (it registers itself when created); null when the city has none.</summary>
    public static DrivableArea? Instance => s_instance.IsAlive() ? s_instance : null;

    /// <summary>The boundary's corners in order, as (x, z) on the ground.</summary>
    public IReadOnlyList<Vector2> Outline => m_outline;

    public void SetOutline(IReadOnlyList<Vector2> corners)
    {
        if (corners.Count < 3) throw new ArgumentException("an area needs at least three corners", nameof(corners));
        m_outline = corners.ToArray();
    }

    protected override void OnCreate() => s_instance = this;

    protected override void OnDestroy()
    {
        if (s_instance == this) s_instance = null;
    }

    /// <summary>Whether a point lies inside the boundary, seen from above (heights do not matter).</summary>
    public bool Contains(Vector3 point)
    {
        var outline = m_outline;
        if (outline.Length < 3) return true;
        bool inside = false;
        float x = point.X, z = point.Z;
        for (int i = 0, j = outline.Length - 1; i < outline.Length; j = i++)
        {
            var a = outline[i];
            var b = outline[j];
            if ((a.Y > z) != (b.Y > z) && x < (b.X - a.X) * (z - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
        }
        return inside;
    }
}
