using Lanecraft.Engine;

namespace Lanecraft.Content.City;

/// <summary>
/// A camera over the city for when the city is shown on its own (a screenshot of the scene); it steps aside
/// as soon as another main camera (the player's) is in the world.
/// </summary>
public sealed class CityViewCamera : Component
{
    protected override void OnUpdate()
    {
        if (Time.FrameCount % 30 != 0) return;
        var main = Camera.Main(Engine);
        var mine = GetComponent<Camera>();
        if (main is not null && main != mine) GameObject.SetActive(false);
    }
}
