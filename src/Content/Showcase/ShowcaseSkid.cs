/*
 * Draws a waving strip from a mesh of fixed size: OnCreate fills the triangle list and normals and
 * adds the renderer once, then OnUpdate recomputes just the positions and colours. Both rely on
 * the same layout, in which section i owns vertices 2i and 2i + 1.
 */
using System.Numerics;
using Lanecraft.Engine;

namespace Lanecraft.Content;

/// <summary>A tyre mark that snakes behind the car, rewritten every frame in one dynamic mesh (as skidmarks are).</summary>
internal sealed class ShowcaseSkid : Component
{
    private const int Sections = 48;
    private readonly Mesh m_mesh = new("Skid") { IsDynamic = true };
    private readonly Vector3[] m_vertices = new Vector3[Sections * 2];
    private readonly Vector3[] m_normals = new Vector3[Sections * 2];
    private readonly Color[] m_colors = new Color[Sections * 2];
    /// <summary>
    /// 48 sections have 47 quads between them, at two triangles each: 282 indices.
    /// </summary>
    private readonly int[] m_indices = new int[(Sections - 1) * 6];

    protected override void OnCreate()
    {
        for (int i = 0; i < Sections - 1; i++)
        {
            // Each quad joins a section to the next one: for i = 1 the triangles are 2, 3, 4 and
            // 4, 3, 5.
            int v = i * 2, t = i * 6;
            // The strip runs backwards from the wheel, so this order faces up.
            m_indices[t] = v;
            m_indices[t + 1] = v + 1;
            m_indices[t + 2] = v + 2;
            m_indices[t + 3] = v + 2;
            m_indices[t + 4] = v + 1;
            m_indices[t + 5] = v + 3;
        }
        Array.Fill(m_normals, Vector3.UnitY);
        m_mesh.Vertices = m_vertices;
        m_mesh.Normals = m_normals;
        m_mesh.Colors = m_colors;
        m_mesh.Indices = m_indices;
        m_mesh.VertexCount = m_vertices.Length;
        m_mesh.IndexCount = m_indices.Length;
        var mr = GameObject.AddComponent<MeshRenderer>();
        mr.Mesh = m_mesh;
        mr.Material = new Material("Transparent", new Color(0.05f, 0.05f, 0.05f, 0.85f)) { Name = "Skid" };
        mr.CastShadows = false;
    }

    protected override void OnUpdate()
    {
        float phase = (float)Time.Time * 2f;
        for (int i = 0; i < Sections; i++)
        {
            // Sections lie 0.35 apart, from 0 back to -16.45.
            float z = -i * 0.35f;
            float x = MathF.Sin(phase + i * 0.18f) * 0.35f;
            // Opacity falls from 230 at the wheel to 4 at the last section.
            byte fade = (byte)(230 * (1f - (float)i / Sections));
            m_vertices[i * 2] = new Vector3(x - 0.17f, 0.03f, z);
            m_vertices[i * 2 + 1] = new Vector3(x + 0.17f, 0.03f, z);
            m_colors[i * 2] = m_colors[i * 2 + 1] = Color.FromBytes(255, 255, 255, fade);
        }
        m_mesh.MarkChanged();
    }
}
