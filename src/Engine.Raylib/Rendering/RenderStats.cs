namespace Lanecraft.Engine.Raylib.Rendering;

/// <summary>What the last frame cost, for the benchmark and the debug overlay.</summary>
public struct RenderStats
{
    public int Cameras;
    public int MeshDrawCalls;

    /// <summary>Vertices the mesh draws sent (each chunk's, once per draw).</summary>
    public int MeshVertices;
    public int MeshUploads;
    public int Particles;
    public int FullScreenPasses;

    /// <summary>Local lights the last view was lit by.</summary>
    public int Lights;
}
