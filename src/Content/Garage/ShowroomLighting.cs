using System.Numerics;
using Lanecraft.Engine;

namespace Lanecraft.Content.Garage;

/// <summary>
/// The showroom's own light while it stands: a soft warm key light from above the camera's side, a cool ambient
/// and a little haze the colour of the backdrop. The light there was before comes back when the showroom goes.
/// </summary>
public sealed class ShowroomLighting : Component
{
    private Vector3 m_sun;
    private Color m_sunColor, m_ambient, m_fog;
    private float m_fogDensity;

    public static readonly Color Backdrop = new(0.055f, 0.06f, 0.08f);

    protected override void OnEnable()
    {
        var light = Engine.Lighting;
        (m_sun, m_sunColor, m_ambient, m_fog, m_fogDensity) = (light.SunDirection, light.SunColor, light.AmbientColor, light.FogColor, light.FogDensity);
        light.SunDirection = Vector3.Normalize(new Vector3(-0.45f, -0.8f, -0.4f));
        light.SunColor = new Color(0.95f, 0.9f, 0.82f);
        light.AmbientColor = new Color(0.34f, 0.37f, 0.44f);
        light.FogColor = Backdrop;
        light.FogDensity = 0.018f;
    }

    protected override void OnDisable()
    {
        var light = Engine.Lighting;
        light.SunDirection = m_sun;
        light.SunColor = m_sunColor;
        light.AmbientColor = m_ambient;
        light.FogColor = m_fog;
        light.FogDensity = m_fogDensity;
    }
}
