namespace Lanecraft.Engine;

/// <summary>
/// What the renderer remembers about one mesh on the GPU: the version it uploaded and the frame it did so.
/// A mesh goes up again only when its version changed, and never twice in one frame.
/// </summary>
public struct MeshUploadState
{
    private bool m_uploaded;

    public int UploadedVersion { get; private set; }

    public int UploadFrame { get; private set; }

    public int UploadCount { get; private set; }

    public readonly bool NeedsUpload(Mesh mesh, int frame) =>
        !m_uploaded || (mesh.Version != UploadedVersion && frame != UploadFrame);

    public void MarkUploaded(Mesh mesh, int frame)
    {
        m_uploaded = true;
        UploadedVersion = mesh.Version;
        UploadFrame = frame;
        UploadCount++;
    }
}
