using System.Numerics;
using Lanecraft.Engine;

namespace Lanecraft.Game.Vehicle;

/// <summary>The painted body, the shadow, the roof siren and the car's heights.</summary>
public sealed partial class CarGamePlugin
{
    private static Template? s_shadowTemplate;
    private static ResourceRegistry? s_shadowSource;
    private readonly List<MeshRenderer> m_renderers = new();

    /// <summary>The current body colour. Setting another colour repaints the body; nothing is stored.</summary>
    public Color MainColor
    {
        get => m_mainColor;
        set
        {
            if (value == m_mainColor) return;
            m_mainColor = value;
            var material = BodyMesh?.Material;
            if (material is null) return;
            material.SetColor(Material.ColorProperty, value);
            material.SetColor(Material.EmissionProperty, value * 0.3f);
        }
    }

    /// <summary>The colour stored for this vehicle id, or <paramref name="fallback"/> when none is (a stored "00000000" counts as none).</summary>
    public Color SavedColorOr(Color fallback)
    {
        var saved = VehicleKeys.SavedColorMain.Get(Store, VehicleName).HEXToColor();
        return saved == Color.Clear ? fallback : saved;
    }

    /// <summary>Gives the car its shadow: the shared shadow template, placed 8 m above the car.</summary>
    public void CreateShadowProjector()
    {
        var resources = Engine.Resources;
        if (s_shadowSource != resources)
        {
            // One load per game; a new engine (a test, a second run in one process) loads its own.
            s_shadowTemplate = resources.Load<Template>(ShadowTemplateName);
            s_shadowSource = resources;
        }
        if (s_shadowTemplate is null) return;
        var shadow = Engine.Instantiate(s_shadowTemplate, Transform);
        shadow.Transform.LocalPosition = new Vector3(0f, 8f, 0f);
        var projector = shadow.GetComponent<CarShadowProjector>();
        if (projector is not null && ShadowProjectorFOV != -1f) projector.FieldOfView = ShadowProjectorFOV;
    }

    /// <summary>Mounts the police light bar centred across the roof, 5 cm above the body's highest point.</summary>
    public void InstalSiren()
    {
        if (BodyMesh is null) return;
        var template = Engine.Resources.Load<Template>(SirenTemplateName);
        if (template is null) return;
        var siren = Engine.Instantiate(template, Transform);
        Siren = siren.GetComponent<PoliceSiren>();
        var top = GetHighestPoint();
        siren.Transform.Position = new Vector3(BodyMesh.Transform.Position.X, top.Y + 0.05f, top.Z);
        var local = siren.Transform.LocalPosition;
        siren.Transform.LocalPosition = local with { X = 0f };
    }

    /// <summary>The world position of the body's vertex that stands highest along the world's up direction.</summary>
    public Vector3 GetHighestPoint()
    {
        var body = BodyMesh;
        if (body?.Mesh is not { VertexCount: > 0 } mesh) return Transform.Position;
        var up = Vector3.Normalize(body.Transform.InverseTransformDirection(Vector3.UnitY));
        float best = float.NegativeInfinity;
        var highest = Vector3.Zero;
        for (int i = 0; i < mesh.VertexCount; i++)
        {
            float d = Vector3.Dot(mesh.Vertices[i], up);
            if (d > best)
            {
                best = d;
                highest = mesh.Vertices[i];
            }
        }
        return body.Transform.TransformPoint(highest);
    }

    /// <summary>Half the height of the box that holds every mesh of the car.</summary>
    public float GetPlayerHeight()
    {
        var (min, max) = VisualBounds();
        return min.Y > max.Y ? 0f : (max.Y - min.Y) * 0.5f;
    }

    /// <summary>How far the lowest part of the car's meshes lies below the car's origin.</summary>
    public float BottomBelowOrigin()
    {
        var (min, max) = VisualBounds();
        return min.Y > max.Y ? 0f : Transform.Position.Y - min.Y;
    }

    private (Vector3 Min, Vector3 Max) VisualBounds()
    {
        m_renderers.Clear();
        GameObject.GetComponentsInChildren(m_renderers);
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        for (int i = 0; i < m_renderers.Count; i++)
        {
            if (m_renderers[i].GetComponentInParent<CarShadowProjector>() is not null) continue;
            var (a, b) = WorldBounds(m_renderers[i]);
            min = Vector3.Min(min, a);
            max = Vector3.Max(max, b);
        }
        return (min, max);
    }

    private MeshRenderer? ChooseBodyRenderer()
    {
        m_renderers.Clear();
        GameObject.GetComponentsInChildren(m_renderers, includeInactive: true);
        MeshRenderer? candidate = null;
        float candidateSize = 0f;
        for (int i = 0; i < m_renderers.Count; i++)
        {
            var r = m_renderers[i];
            if (candidate is null)
            {
                candidate = r;
                candidateSize = SizeSum(r);
                continue;
            }
            if (r.Material?.ShaderName != BodyShaderName) continue;
            float size = SizeSum(r);
            if (size > candidateSize)
            {
                candidate = r;
                candidateSize = size;
            }
        }
        return candidate;
    }

    private void SetUpPaint(MeshRenderer body)
    {
        // The body gets a material of its own, so repainting one car never repaints its siblings.
        var material = body.Material?.Clone() ?? new Material(BodyShaderName);
        body.Material = material;
        var saved = SavedColorMain.HEXToColor();
        if (saved != Color.Clear) MainColor = saved;
        else m_mainColor = material.GetColor(Material.ColorProperty);
        material.SetFloat("_Metallic", 0.15f);
        material.SetFloat("_Glossiness", 0.85f);
        material.SetFloat("_ReflectionGlossiness", 0.85f);
        material.SetColor("_ReflectionSpecular", new Color(0.25f, 0.25f, 0.25f, 1f));
        material.SetFloat("_FresnelPower", 8f);
    }

    private static float SizeSum(MeshRenderer r)
    {
        var (min, max) = WorldBounds(r);
        var size = max - min;
        return min.X > max.X ? 0f : size.X + size.Y + size.Z;
    }

    private static (Vector3 Min, Vector3 Max) WorldBounds(MeshRenderer r)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        if (r.Mesh is not { VertexCount: > 0 } mesh) return (min, max);
        var m = r.Transform.LocalToWorldMatrix;
        var lo = mesh.BoundsMin;
        var hi = mesh.BoundsMax;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
            var w = Vector3.Transform(corner, m);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        return (min, max);
    }
}
