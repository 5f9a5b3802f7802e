/*
 * Checks TrafficSpawner.InSight with a camera 2 m up looking along +Z and a far plane at 300: a
 * point ahead is seen, while points behind, far to the side or 500 away are not.
 */
using Lanecraft.Engine;
using Lanecraft.Platform.Traffic;
using Lanecraft.TestKit;
using System.Numerics;

namespace Lanecraft.Platform.Tests.Traffic;

public sealed class TrafficSpawnerTests : EngineTest
{
    [Theory]
    [InlineData(0f, 0f, 50f, true)]
    [InlineData(0f, 0f, -50f, false)]
    [InlineData(80f, 0f, 10f, false)]
    [InlineData(0f, 0f, 500f, false)]
    public void InSightMeansOnScreenAndNearEnough(float x, float y, float z, bool seen)
    {
        var camera = Camera(new Vector3(0, 2, 0), Vector3.UnitZ);
        camera.FarClipPlane = 300f;
        Assert.Equal(seen, TrafficSpawner.InSight(camera, new Vector3(x, y, z)));
    }

    private Camera Camera(Vector3 position, Vector3 forward)
    {
        // The type name is written in full because the method Camera hides it in expressions.
        var go = new GameObject(Engine, "Main Camera") { Tag = Lanecraft.Engine.Camera.MainCameraTag };
        go.Transform.SetPositionAndRotation(position, Rotations.LookRotation(forward));
        return go.AddComponent<Camera>();
    }
}
