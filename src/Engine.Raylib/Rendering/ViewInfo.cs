using System.Numerics;

namespace Lanecraft.Engine.Raylib.Rendering;

/// <summary>One camera's view for a frame: its axes in world space and the sphere test against its frustum.</summary>
internal readonly struct ViewInfo
{
    public readonly Vector3 Position;
    public readonly Vector3 Forward;
    public readonly Vector3 Right;
    public readonly Vector3 Up;
    public readonly float TanHalfY;
    public readonly float TanHalfX;
    public readonly float Near;
    public readonly float Far;
    private readonly float m_sideX;
    private readonly float m_sideY;
    private readonly Camera m_camera;

    public ViewInfo(Camera camera, float drawDistance)
    {
        m_camera = camera;
        var t = camera.Transform;
        Position = t.Position;
        var rotation = t.Rotation;
        Forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Right = Vector3.Transform(Vector3.UnitX, rotation);
        Up = Vector3.Transform(Vector3.UnitY, rotation);
        TanHalfY = MathF.Tan(camera.FieldOfView * Maths.Deg2Rad * 0.5f);
        TanHalfX = TanHalfY * camera.Aspect;
        Near = MathF.Max(0.01f, camera.NearClipPlane);
        Far = MathF.Max(Near + 0.1f, MathF.Min(camera.FarClipPlane, drawDistance));
        m_sideX = MathF.Sqrt(1f + TanHalfX * TanHalfX);
        m_sideY = MathF.Sqrt(1f + TanHalfY * TanHalfY);
    }

    public bool SeesSphere(Vector3 centre, float radius)
    {
        var d = centre - Position;
        float z = Vector3.Dot(d, Forward);
        if (z < -radius || z - radius > Far) return false;
        float x = Vector3.Dot(d, Right);
        if (MathF.Abs(x) - z * TanHalfX > radius * m_sideX) return false;
        float y = Vector3.Dot(d, Up);
        return MathF.Abs(y) - z * TanHalfY <= radius * m_sideY;
    }

    /// <summary>The camera leaves this out by its layers (see <see cref="Camera.CullingMask"/>).</summary>
    public bool Hides(Component c) => !m_camera.Draws(c.GameObject);

    public float DepthOf(Vector3 point) => Vector3.Dot(point - Position, Forward);
}
