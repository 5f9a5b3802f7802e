using System.Numerics;

namespace Lanecraft.Engine;

/// <summary>
/// A piece of a mesh small enough for 16-bit indices (at most 65 535 vertices), with its vertices copied out.
/// The arrays are reused between rebuilds and may be longer than the counts.
/// </summary>
public sealed class MeshChunk
{
    public const int MaxVertices = 65535;

    public Vector3[] Positions = [];
    public Vector3[] Normals = [];
    public Vector2[] Uvs = [];

    /// <summary>RGBA bytes, four per vertex.</summary>
    public byte[] Colors = [];

    public ushort[] Indices = [];
    public int VertexCount;
    public int IndexCount;

    /// <summary>The corners of the box round the chunk's vertices, in the mesh's space.</summary>
    public Vector3 BoundsMin;

    public Vector3 BoundsMax;

    /// <summary>The middle of the ground cell the chunk was cut from, at height 0 in the mesh's space; null for a mesh not cut by cell.</summary>
    public Vector3? CellMiddle;

    internal void ComputeBounds()
    {
        if (VertexCount == 0)
        {
            BoundsMin = BoundsMax = Vector3.Zero;
            return;
        }
        BoundsMin = BoundsMax = Positions[0];
        for (int i = 1; i < VertexCount; i++)
        {
            BoundsMin = Vector3.Min(BoundsMin, Positions[i]);
            BoundsMax = Vector3.Max(BoundsMax, Positions[i]);
        }
    }

    internal void Reserve(int vertices, int indices)
    {
        if (Positions.Length < vertices)
        {
            Positions = new Vector3[vertices];
            Normals = new Vector3[vertices];
            Uvs = new Vector2[vertices];
            Colors = new byte[vertices * 4];
        }
        if (Indices.Length < indices) Indices = new ushort[indices];
        VertexCount = 0;
        IndexCount = 0;
    }
}
