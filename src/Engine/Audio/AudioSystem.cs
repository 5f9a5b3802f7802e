using System.Numerics;

namespace Lanecraft.Engine;

/// <summary>
/// The engine's sound: the enabled sources, the listener (it follows the main camera), the software mixer that
/// sums every playing source, and the output its blocks go to. Without an output (no device, or nobody
/// listening) playback still moves on with the clock and nothing is rendered.
/// </summary>
public sealed class AudioSystem
{
    public const int SampleRate = 44100;

    private const int CameraSearchInterval = 30;

    private readonly GameEngine m_engine;
    private readonly List<AudioSource> m_sources = new();
    private double m_pendingFrames;
    private Camera? m_listenerCamera;
    private int m_cameraSearchCountdown;

    internal AudioSystem(GameEngine engine)
    {
        m_engine = engine;
        Mixer = new SoftwareMixer();
    }

    public IReadOnlyList<AudioSource> Sources => m_sources;

    public SoftwareMixer Mixer { get; }

    /// <summary>Where the mixed sound goes: the device, or memory in a headless capture; null leaves it unrendered.</summary>
    public IAudioOutput? Output { get; set; }

    /// <summary>Where the ears are, for spatial sources; follows the main camera while there is one.</summary>
    public Vector3 ListenerPosition { get; set; }

    public Vector3 ListenerRight { get; set; } = Vector3.UnitX;

    internal void Add(AudioSource source) => m_sources.Add(source);

    internal void Remove(AudioSource source) => m_sources.Remove(source);

    /// <summary>Once a frame: the listener joins the main camera, then the frame's sound is handed on (or skipped).</summary>
    internal void EndFrame(float unscaledDelta)
    {
        FollowMainCamera();
        m_pendingFrames += unscaledDelta * (double)SampleRate;
        int frames = (int)m_pendingFrames;
        m_pendingFrames -= frames;
        if (Output is { } output) output.Pump(this, frames);
        else Mixer.Advance(frames);
    }

    private void FollowMainCamera()
    {
        var camera = m_listenerCamera;
        if (camera is null || camera.IsDestroyed || !camera.IsActiveAndEnabled || !camera.GameObject.CompareTag(Camera.MainCameraTag))
        {
            camera = null;
            // Looking for a camera walks the scene, so a scene without one is searched only now and then.
            if (m_listenerCamera is not null || --m_cameraSearchCountdown <= 0)
            {
                camera = Camera.Main(m_engine);
                m_cameraSearchCountdown = CameraSearchInterval;
            }
            m_listenerCamera = camera;
        }
        if (camera is null) return;
        ListenerPosition = camera.Transform.Position;
        ListenerRight = Vector3.Transform(Vector3.UnitX, camera.Transform.Rotation);
    }
}
