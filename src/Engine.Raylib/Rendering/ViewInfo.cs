using System.Numerics;

namespace Lanecraft.Engine.Raylib.Rendering;

/// <summary>
/// One camera's view for a frame: its axes in world space and the sphere test against its frustum. Meshes end at
/// <see cref="Far"/> along the ground, at an upright wall (<see cref="FarWall"/>): cut by a far plane tilted with a
/// camera looking down a little, a tall building there lost its foot first and its top hung in the sky. The
/// projection reaches past the wall (<see cref="ProjectionFar"/>) so that the wall cuts first.
/// </summary>
internal readonly struct ViewInfo
{
    /// <summary>How far past <see cref="Far"/> the projection reaches, for the tops of what the wall cuts.</summary>
    private const float PastTheWall = 60f;

    public readonly Vector3 Position;
    public readonly Vector3 Forward;
    public readonly Vector3 Right;
    public readonly Vector3 Up;
    public readonly float TanHalfY;
    public readonly float TanHalfX;
    public readonly float Near;
    public readonly float Far;

    public float ProjectionFar => Far + PastTheWall;

    /// <summary>
    /// The wall as the mesh program takes it: the camera's heading along the ground (x, z in x, y) and, in w, the
    /// distance along it from the world's origin at which the view ends. Looking straight down there is no wall.
    /// </summary>
    public Vector4 FarWall
    {
        get
        {
            var heading = new Vector2(Forward.X, Forward.Z);
            float length = heading.Length();
            if (length < 0.05f) return new Vector4(0f, 0f, 0f, float.MaxValue);
            heading /= length;
            return new Vector4(heading.X, heading.Y, 0f, Far + Vector2.Dot(heading, new Vector2(Position.X, Position.Z)));
        }
    }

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
