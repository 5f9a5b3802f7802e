using System.Numerics;
using Lanecraft.Engine;

namespace Lanecraft.Game.Controls;

/// <summary>A billboard: its forward axis points straight away from the main camera, so its face is seen square-on.</summary>
public sealed class LookAtCamera : Component
{
    private Camera? m_camera;

    protected override void OnStart() => m_camera = Camera.Main(Engine);

    protected override void OnUpdate()
    {
        if (!m_camera.IsAlive()) return;
        var to = m_camera!.Transform.Position - Transform.Position;
        if (to.LengthSquared() < 1e-8f) return;
        Transform.LookAt(m_camera.Transform.Position);
        Transform.Rotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
    }
}
