using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Game.Session;

namespace Lanecraft.Game.Vehicle;

/// <summary>
/// Every tyre mark of every car in one dynamic mesh: a ring of 1024 sections; consecutive sections of one wheel
/// are joined into quads, and the oldest marks go as the ring wraps. The mesh is handed over at most once a frame.
/// A restart of the session wipes the marks, so a new attempt starts on a clean road.
/// </summary>
public sealed class Skidmarks : Component
{
    public const int MAX_MARKS = 1024;
    public const float MARK_WIDTH = 0.35f;
    public const float GROUND_OFFSET = 0.02f;
    public const float MIN_DISTANCE = 0.25f;
    public const float MIN_SQR_DISTANCE = 0.0625f;

    private static readonly Vector2 uvA = new(0f, 0f);
    private static readonly Vector2 uvB = new(1f, 0f);
    private static readonly Vector2 uvC = new(0f, 1f);
    private static readonly Vector2 uvD = new(1f, 1f);

    private MarkSection[] skidmarks = [];
    private int markIndex;
    private Mesh marksMesh = null!;
    private MeshRenderer mr = null!;
    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Vector4[] tangents = [];
    private Color[] colors = [];
    private Vector2[] uvs = [];
    private int[] triangles = [];
    private bool meshUpdated;
    private bool haveSetBounds;
    private bool wrapped;
    private readonly Action m_onRestart;

    public Skidmarks() => m_onRestart = Clear;

    /// <summary>The material of the marks (a texture darkened by vertex alpha).</summary>
    public Material? skidmarksMaterial { get; set; }

    /// <summary>The level's skidmark mesh, while it is active (the cars' link to the game adds sections through it).</summary>
    public static Skidmarks? Current { get; private set; }

    public Mesh Mesh => marksMesh;

    public int MarkIndex => markIndex;

    public ref readonly MarkSection Section(int index) => ref skidmarks[index];

    protected override void OnCreate()
    {
        // Wheels may leave marks in the first physics step, before this object's start.
        skidmarks = new MarkSection[MAX_MARKS];
        for (int i = 0; i < MAX_MARKS; i++) skidmarks[i].LastIndex = -1;
        mr = GetComponent<MeshRenderer>() ?? GameObject.AddComponent<MeshRenderer>();
        marksMesh = new Mesh("Skidmarks") { IsDynamic = true };
        mr.Mesh = marksMesh;
        if (skidmarksMaterial is not null) mr.Material = skidmarksMaterial;
        vertices = new Vector3[MAX_MARKS * 4];
        normals = new Vector3[MAX_MARKS * 4];
        tangents = new Vector4[MAX_MARKS * 4];
        colors = new Color[MAX_MARKS * 4];
        uvs = new Vector2[MAX_MARKS * 4];
        triangles = new int[MAX_MARKS * 6];
        mr.CastShadows = false;
    }

    protected override void OnEnable()
    {
        Current = this;
        GameController.OnGameRestart += m_onRestart;
    }

    protected override void OnDisable()
    {
        GameController.OnGameRestart -= m_onRestart;
        if (Current == this) Current = null;
    }

    /// <summary>Removes every mark. A wheel still holding an index from before starts a new strip.</summary>
    public void Clear()
    {
        for (int i = 0; i < skidmarks.Length; i++) skidmarks[i] = new MarkSection { LastIndex = -1 };
        Array.Clear(vertices);
        Array.Clear(normals);
        Array.Clear(tangents);
        Array.Clear(colors);
        markIndex = 0;
        wrapped = false;
        meshUpdated = true;
    }

    protected override void OnStart()
    {
        if (skidmarksMaterial is not null) mr.Material = skidmarksMaterial;
    }

    /// <summary>
    /// Adds a section for a slipping wheel and returns the index to pass next time; −1 starts a new strip, and a
    /// negative intensity adds nothing. A wheel that moved less than 0.25 m keeps its last section.
    /// </summary>
    public int AddSkidMark(Vector3 pos, Vector3 normal, float intensity, int lastIndex)
    {
        if (intensity > 1f) intensity = 1f;
        else if (intensity < 0f) return -1;
        // An index past the sections written since the marks were wiped belongs to a strip that is gone.
        if ((uint)lastIndex >= MAX_MARKS || (!wrapped && lastIndex >= markIndex)) lastIndex = -1;
        if (lastIndex != -1 && Vector3.DistanceSquared(pos, skidmarks[lastIndex].Pos) < MIN_SQR_DISTANCE) return lastIndex;

        ref var c = ref skidmarks[markIndex];
        c.Pos = pos + normal * GROUND_OFFSET;
        c.Normal = normal;
        c.Intensity = (byte)(intensity * 255f);
        c.LastIndex = lastIndex;
        if (lastIndex != -1)
        {
            ref var p = ref skidmarks[lastIndex];
            var d = c.Pos - p.Pos;
            var x = Vector3.Cross(d, normal);
            float length = x.Length();
            x = length > 1e-9f ? x / length : Vector3.Zero;
            c.Posl = c.Pos + x * MARK_WIDTH * 0.5f;
            c.Posr = c.Pos - x * MARK_WIDTH * 0.5f;
            c.Tangent = new Vector4(x, 1f);
            if (p.LastIndex == -1)
            {
                // The first quad of a strip has no length: its back edge sits on this section too.
                p.Tangent = c.Tangent;
                p.Posl = c.Pos + x * MARK_WIDTH * 0.5f;
                p.Posr = c.Pos - x * MARK_WIDTH * 0.5f;
            }
        }
        UpdateSkidmarksMesh(markIndex);
        int current = markIndex;
        markIndex = (markIndex + 1) % MAX_MARKS;
        if (markIndex == 0) wrapped = true;
        return current;
    }

    private void UpdateSkidmarksMesh(int m)
    {
        ref var c = ref skidmarks[m];
        if (c.LastIndex == -1) return;
        ref var p = ref skidmarks[c.LastIndex];
        int v = m * 4, t = m * 6;
        vertices[v] = p.Posl;
        vertices[v + 1] = p.Posr;
        vertices[v + 2] = c.Posl;
        vertices[v + 3] = c.Posr;
        normals[v] = normals[v + 1] = p.Normal;
        normals[v + 2] = normals[v + 3] = c.Normal;
        tangents[v] = tangents[v + 1] = p.Tangent;
        tangents[v + 2] = tangents[v + 3] = c.Tangent;
        colors[v] = colors[v + 1] = new Color(0f, 0f, 0f, p.Intensity / 255f);
        colors[v + 2] = colors[v + 3] = new Color(0f, 0f, 0f, c.Intensity / 255f);
        uvs[v] = uvA;
        uvs[v + 1] = uvB;
        uvs[v + 2] = uvC;
        uvs[v + 3] = uvD;
        triangles[t] = v;
        triangles[t + 1] = v + 2;
        triangles[t + 2] = v + 1;
        triangles[t + 3] = v + 2;
        triangles[t + 4] = v + 3;
        triangles[t + 5] = v + 1;
        meshUpdated = true;
    }

    /// <summary>After the frame's updates: hands the buffers to the mesh when a section was written.</summary>
    protected override void OnLateUpdate()
    {
        if (!meshUpdated) return;
        meshUpdated = false;
        marksMesh.Vertices = vertices;
        marksMesh.Normals = normals;
        marksMesh.Indices = triangles;
        marksMesh.Colors = colors;
        marksMesh.Uvs = uvs;
        marksMesh.VertexCount = vertices.Length;
        marksMesh.IndexCount = triangles.Length;
        if (!haveSetBounds)
        {
            marksMesh.SetBounds(Vector3.Zero, new Vector3(10000f));
            haveSetBounds = true;
        }
        marksMesh.MarkChanged();
        mr.Mesh = marksMesh;
    }

    /// <summary>The tangents of the quads (the renderer does not take them; kept for a normal-mapped mark).</summary>
    public ReadOnlySpan<Vector4> Tangents => tangents;
}

/// <summary>One slot of the skidmark ring.</summary>
public struct MarkSection
{
    public Vector3 Pos;
    public Vector3 Normal;
    public Vector4 Tangent;
    public Vector3 Posl;
    public Vector3 Posr;
    public byte Intensity;
    public int LastIndex;
}
