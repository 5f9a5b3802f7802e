using Lanecraft.Engine;
using Lanecraft.Platform.Sky;

namespace Lanecraft.Content.City;

/// <summary>
/// A camera over the city for when the city is shown on its own (a screenshot of the scene). Shown alone, the
/// city also lacks the session's sky, so the camera brings one with its sun; as soon as another main camera
/// (the game's) is in the world, it steps aside.
/// </summary>
public sealed class CityViewCamera : Component
{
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
    }

    protected override void OnUpdate()
    {
        if (Time.FrameCount % 30 == 0) StepAside();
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
            GameObject.SetActive(false);
            return true;
        }
        return false;
    }
}
