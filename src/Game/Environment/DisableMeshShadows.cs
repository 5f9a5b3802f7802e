using Lanecraft.Engine;

namespace Lanecraft.Game.Environment;

/// <summary>
/// Sets once, when created, whether the meshes below it cast and receive shadows (props and scenery that need
/// neither). Our renderer has no light or reflection probes and no motion vectors, so there is nothing else to switch off.
/// </summary>
public sealed class DisableMeshShadows : Component
{
    private readonly List<MeshRenderer> m_renderers = new();

    public bool CastShadows { get; set; }

    public bool ReceiveShadows { get; set; }

    protected override void OnCreate()
    {
        GameObject.GetComponentsInChildren(m_renderers);
        foreach (var renderer in m_renderers)
        {
            renderer.CastShadows = CastShadows;
            renderer.ReceiveShadows = ReceiveShadows;
        }
        m_renderers.Clear();
    }
}
