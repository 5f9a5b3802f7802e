/*
 * Checks the camera's mapping between world and screen, the rule for finding the main camera, the
 * one-off render request and the culling mask. MakeCamera places a camera with an explicit pixel
 * size, so expected screen positions can be worked out by hand.
 */
using System.Numerics;
using Lanecraft.TestKit;

namespace Lanecraft.Engine.Tests.Rendering;

public class CameraProjectionTests : EngineTest
{
    private Camera MakeCamera(Vector3 position, Vector3 lookAt, float fov, int width, int height)
    {
        var go = Create("cam");
        go.Tag = Camera.MainCameraTag;
        go.Transform.Position = position;
        go.Transform.LookAt(lookAt);
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = fov;
        cam.PixelWidth = width;
        cam.PixelHeight = height;
        return cam;
    }

    /// <summary>
    /// Each world point lies in front of its camera, as the check for a positive depth needs.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float, int, int, Vector3> Views => new()
    {
        { Vector3.Zero, Vector3.UnitZ, 60f, 1280, 720, new Vector3(3f, 1f, 20f) },
        { new Vector3(5f, 8f, -10f), new Vector3(0f, 0f, 30f), 45f, 1920, 1080, new Vector3(-4f, 2f, 12f) },
        { new Vector3(0f, 2f, 0f), new Vector3(-10f, 2f, 0f), 75f, 800, 800, new Vector3(-30f, 7f, 5f) },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void AScreenPointsRayPassesThroughTheWorldPoint(Vector3 position, Vector3 lookAt, float fov, int w, int h, Vector3 world)
    {
        var cam = MakeCamera(position, lookAt, fov, w, h);

        var screen = cam.WorldToScreenPoint(world);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // The ray must start at the camera and have unit length, or going this distance along it
        // would miss the point. The allowed miss grows with distance: for the first view, about
        // 0.02 at 20.2 units.
        var back = ray.GetPoint(Vector3.Distance(position, world));

        Assert.True(screen.Z > 0f);
        Assert.True(Vector3.Distance(back, world) < 1e-3f * Vector3.Distance(position, world), $"{back} vs {world}");
    }

    [Fact]
    public void RightIsRightAndUpIsUpOnScreen()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.UnitZ, 60f, 1280, 720);

        var centre = cam.WorldToScreenPoint(new Vector3(0f, 0f, 10f));
        var right = cam.WorldToScreenPoint(new Vector3(1f, 0f, 10f));
        var up = cam.WorldToScreenPoint(new Vector3(0f, 1f, 10f));

        // A point straight ahead lands in the middle, half of 1280 by 720. Screen Y grows
        // downwards, so the higher point has the smaller Y, and a point behind the camera has a
        // negative Z.
        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
        Assert.True(right.X > centre.X);
        Assert.True(up.Y < centre.Y);
        Assert.True(cam.WorldToScreenPoint(new Vector3(0f, 0f, -5f)).Z < 0f);
        Assert.Same(cam, Camera.Main(Engine));
        cam.Enabled = false;
        Assert.Null(Camera.Main(Engine));
    }

    [Fact]
    public void AOneOffRenderRemembersTheTargetOfThatMoment()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.UnitZ, 60f, 1280, 720);
        var target = new RenderTarget(640, 360);
        cam.TargetTexture = target;
        cam.Render();
        // Cleared before the request is taken, so the target can only come from the moment of
        // Render. Taking the request also uses it up.
        cam.TargetTexture = null;

        Assert.True(cam.HasPendingRender);
        Assert.Same(target, cam.TakePendingRender());
        Assert.False(cam.HasPendingRender);
    }

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(8, 0, false)]
    [InlineData(0, 8, false)]
    [InlineData(3, 0, true)]
    public void A_camera_leaves_out_an_object_whose_layer_or_a_parents_is_not_in_its_mask(int carLayer, int partLayer, bool drawn)
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.UnitZ, 60f, 100, 100);
        var car = Create("car");
        car.Layer = carLayer;
        var part = Create("part");
        part.Layer = partLayer;
        part.Transform.SetParent(car.Transform);
        Assert.True(cam.Draws(part));
        // Clears bit 8 alone. With the car on layer 8 and the part on layer 0, the part is left
        // out because of its parent; layers 3 and 0 both remain in the mask, so that part is
        // drawn.
        cam.CullingMask = ~(1 << 8);
        Assert.Equal(drawn, cam.Draws(part));
    }
}
