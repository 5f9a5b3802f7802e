using System.Numerics;
using static Raylib_cs.Raylib;
using RlMesh = Raylib_cs.Mesh;

namespace Lanecraft.Engine.Raylib.Rendering;

/// <summary>
/// The GPU copies of the engine's meshes, in 16-bit chunks. A mesh is uploaded on first draw and again when its
/// version changed (at most once a frame); a dynamic mesh that keeps its size is updated in place. Meshes not
/// drawn for a while are freed.
/// </summary>
internal sealed unsafe class GpuMeshCache : IDisposable
{
    private const int EvictAfterFrames = 600;

    private readonly Dictionary<Mesh, Entry> m_entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> m_evict = new();
    private int[] m_remap = [];

    public int UploadsThisFrame { get; private set; }

    public void BeginFrame(int frame)
    {
        UploadsThisFrame = 0;
        if (frame % 300 != 0) return;
        foreach (var (mesh, entry) in m_entries)
        {
            if (frame - entry.LastUsed > EvictAfterFrames) m_evict.Add(mesh);
        }
        foreach (var mesh in m_evict)
        {
            m_entries[mesh].Free();
            m_entries.Remove(mesh);
        }
        m_evict.Clear();
    }

    /// <summary>The uploaded chunks of a mesh, uploading first when needed.</summary>
    public ReadOnlySpan<RlMesh> Get(Mesh mesh, int frame) => Get(mesh, frame, out _);

    /// <summary>
    /// The uploaded chunks of a mesh, the sphere round each and the middle of the ground cell it was cut from (the
    /// sphere's centre for a mesh not cut by cell), in the mesh's space, uploading first when needed.
    /// </summary>
    public ReadOnlySpan<RlMesh> Get(Mesh mesh, int frame, out ReadOnlySpan<(Vector3 Centre, float Radius, Vector3 Cell)> bounds)
    {
        if (!m_entries.TryGetValue(mesh, out var entry))
        {
            entry = new Entry();
            m_entries[mesh] = entry;
        }
        entry.LastUsed = frame;
        if (entry.State.NeedsUpload(mesh, frame))
        {
            if (mesh.VertexCount > m_remap.Length && mesh.VertexCount > MeshChunk.MaxVertices) m_remap = new int[mesh.VertexCount];
            int count = MeshChunker.Build(mesh, entry.Chunks, m_remap);
            if (!entry.TryUpdateInPlace(mesh, count)) entry.Upload(mesh, count);
            entry.State.MarkUploaded(mesh, frame);
            UploadsThisFrame++;
        }
        bounds = entry.Bounds.AsSpan(0, entry.Count);
        return entry.Gpu.AsSpan(0, entry.Count);
    }

    public void Dispose()
    {
        foreach (var entry in m_entries.Values) entry.Free();
        m_entries.Clear();
    }

    private sealed class Entry
    {
        public MeshUploadState State;
        public readonly List<MeshChunk> Chunks = new();
        public RlMesh[] Gpu = [];
        public (Vector3 Centre, float Radius, Vector3 Cell)[] Bounds = [];
        public int Count;
        public int LastUsed;
        private bool m_dynamic;
        private int m_vertexCapacity;
        private int m_indexCapacity;

        public bool TryUpdateInPlace(Mesh mesh, int chunkCount)
        {
            if (!m_dynamic || !mesh.IsDynamic || chunkCount != 1 || Count != 1) return false;
            var c = Chunks[0];
            if (c.VertexCount > m_vertexCapacity || c.IndexCount > m_indexCapacity) return false;
            ref var gpu = ref Gpu[0];
            fixed (Vector3* p = c.Positions) UpdateMeshBuffer(gpu, RlMesh.VboIdIndexVertices, p, c.VertexCount * 12, 0);
            fixed (Vector3* n = c.Normals) UpdateMeshBuffer(gpu, RlMesh.VboIdIndexNormals, n, c.VertexCount * 12, 0);
            fixed (Vector2* t = c.Uvs) UpdateMeshBuffer(gpu, RlMesh.VboIdIndexTexCoords, t, c.VertexCount * 8, 0);
            fixed (byte* col = c.Colors) UpdateMeshBuffer(gpu, RlMesh.VboIdIndexColors, col, c.VertexCount * 4, 0);
            fixed (ushort* i = c.Indices) UpdateMeshBuffer(gpu, RlMesh.VboIdIndexIndices, i, c.IndexCount * 2, 0);
            gpu.TriangleCount = c.IndexCount / 3;
            return true;
        }

        public void Upload(Mesh mesh, int chunkCount)
        {
            Free();
            if (Gpu.Length < chunkCount)
            {
                Gpu = new RlMesh[chunkCount];
                Bounds = new (Vector3, float, Vector3)[chunkCount];
            }
            m_dynamic = mesh.IsDynamic;
            for (int k = 0; k < chunkCount; k++)
            {
                var c = Chunks[k];
                // A dynamic mesh reserves room for the arrays it owns so it can grow without a new upload.
                int vCap = m_dynamic && chunkCount == 1 ? Math.Max(c.VertexCount, Math.Min(mesh.Vertices.Length, MeshChunk.MaxVertices)) : c.VertexCount;
                int iCap = m_dynamic && chunkCount == 1 ? Math.Max(c.IndexCount, mesh.Indices.Length) : c.IndexCount;
                iCap = Math.Max(3, iCap - iCap % 3);
                vCap = Math.Max(1, vCap);
                var gpu = new RlMesh(vCap, iCap / 3);
                gpu.AllocVertices();
                gpu.AllocNormals();
                gpu.AllocTexCoords();
                gpu.AllocColors();
                gpu.AllocIndices();
                c.Positions.AsSpan(0, c.VertexCount).CopyTo(gpu.VerticesAs<Vector3>());
                c.Normals.AsSpan(0, c.VertexCount).CopyTo(gpu.NormalsAs<Vector3>());
                c.Uvs.AsSpan(0, c.VertexCount).CopyTo(gpu.TexCoordsAs<Vector2>());
                c.Colors.AsSpan(0, c.VertexCount * 4).CopyTo(new Span<byte>(gpu.Colors, vCap * 4));
                c.Indices.AsSpan(0, c.IndexCount).CopyTo(gpu.IndicesAs<ushort>());
                UploadMesh(ref gpu, m_dynamic);
                gpu.TriangleCount = c.IndexCount / 3;
                Gpu[k] = gpu;
                var centre = (c.BoundsMin + c.BoundsMax) * 0.5f;
                Bounds[k] = (centre, (c.BoundsMax - c.BoundsMin).Length() * 0.5f, c.CellMiddle ?? centre);
                m_vertexCapacity = vCap;
                m_indexCapacity = iCap;
            }
            Count = chunkCount;
        }

        public void Free()
        {
            for (int k = 0; k < Count; k++) UnloadMesh(Gpu[k]);
            Count = 0;
        }
    }
}
