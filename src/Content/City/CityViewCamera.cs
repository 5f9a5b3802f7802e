using Lanecraft.Engine;
using Lanecraft.Platform.Sky;

namespace Lanecraft.Content.City;

/// <summary>
/// A camera over the city for when the city is shown on its own (a screenshot of the scene). Shown alone, the
/// city also lacks the session's sky, so the camera brings one with its sun; as soon as another main camera
/// (the game's) is in the world, it steps aside, and its sky goes as soon as another sky takes charge.
/// </summary>
public sealed class CityViewCamera : Component
{
    private TimeOfDaySky? m_sky;

    protected override void OnStart()
    {
        if (StepAside() || TimeOfDaySky.Instance is not null) return;
        var go = new GameObject(Engine, "City Sky");
        go.Transform.SetParent(Transform);
        var sky = go.AddComponent<TimeOfDaySky>();
        sky.Hour = 15f;
        sky.CloudCoverage = 0.3f;
        var sun = new GameObject(Engine, "Sun");
        sun.Transform.SetParent(go.Transform);
        var flare = sun.AddComponent<LensFlare>();
        flare.Directional = true;
        flare.Color = sky.LightColor;
        sky.SunTransform = sun.Transform;
        m_sky = sky;
    }

    protected override void OnUpdate()
    {
        // The gameplay scene can come in a frame after the city, bringing the session's sky.
        if (m_sky is not null && TimeOfDaySky.Instance != m_sky) RetireSky();
        if (Time.FrameCount % 30 == 0) StepAside();
    }

    private void RetireSky()
    {
        if (m_sky.IsAlive()) Engine.Destroy(m_sky!.GameObject);
        m_sky = null;
    }

    private readonly List<Camera> m_cameras = new();

    private bool StepAside()
    {
        m_cameras.Clear();
        Engine.FindObjectsOfType(m_cameras);
        var mine = GetComponent<Camera>();
        foreach (var camera in m_cameras)
        {
            if (camera == mine || !camera.Enabled || !camera.GameObject.CompareTag(Camera.MainCameraTag)) continue;
            RetireSky();
            GameObject.SetActive(false);
            return true;
        }
        return false;
    }
}
