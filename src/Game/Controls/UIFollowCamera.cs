using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;

namespace Lanecraft.Game.Controls;

/// <summary>A world-space panel held 3 m in front of the main camera, facing the same way, sized to its view.</summary>
public sealed class UIFollowCamera : Component
{
    public const float Distance = 3f;

    private Camera? m_camera;

    protected override void OnEnable()
    {
        m_camera = Camera.Main(Engine);
        if (m_camera is null) return;
        var rect = GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(m_camera.PixelWidth, m_camera.PixelHeight);
    }

    protected override void OnLateUpdate()
    {
        if (!m_camera.IsAlive()) return;
        var view = m_camera!.Transform;
        Transform.Position = view.Position + Distance * view.Forward;
        Transform.Rotation = view.Rotation;
    }
}
