/*
 * Checks two pieces of free ride's screen: the labels that flash when XP or gold changes, and the
 * menu backdrop that shows a blurred still of the scene. Flash and Backdrop build the objects each
 * test needs, switched off until their references are set. The tests then change a stored value or
 * open the backdrop, run the clock and look at text, alpha, camera and blur. Career mode and
 * multiplayer are covered as the cases where these pieces stand down.
 */
using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Rules;
using Lanecraft.Game.Session;
using Lanecraft.Game.Ui;

namespace Lanecraft.Game.Tests.FreeRide;

public sealed class FlashAndBackdropTests : GameTest
{
    public FlashAndBackdropTests()
    {
        GameConfig.FreePlay = true;
        GameConfig.Multiplayer = false;
        Host.FrameTime = 1f / 60f;
    }

    private T Flash<T>() where T : CurrencyFlash, new()
    {
        var go = Create(typeof(T).Name);
        // The label must be assigned before the object is switched on, since the flash starts up
        // at that point.
        go.SetActive(false);
        var flash = go.AddComponent<T>();
        flash.Text = go.AddComponent<Label>();
        go.SetActive(true);
        return flash;
    }

    /// <summary>
    /// The helper adds no CanvasGroup, so the flash itself has to bring one or this fails.
    /// </summary>
    private static float Alpha(Component flash) => flash.GetComponent<CanvasGroup>()!.Alpha;

    [Theory]
    [InlineData(0, "XP 0")]
    [InlineData(1234567, "XP 1,234,567")]
    [InlineData(-40, "XP 0")] // clamped by the store to 0, and still a flash
    public void The_xp_flash_shows_the_stored_xp_whenever_it_changes(int xp, string shown)
    {
        GameConfig.XP = 5;
        var flash = Flash<InGameXPAmount>();
        // Start-up must not count as a change: the stored 5 is read without a flash.
        Host.RunFrames(2);
        Assert.Equal(0f, Alpha(flash));
        GameConfig.XP = xp;
        // At 0.5 s the flash is fully in, and at 1.5 s it is gone again.
        Host.RunFor(0.5);
        Assert.Equal(shown, flash.Text!.Text);
        Assert.Equal(1f, Alpha(flash));
        Host.RunFor(1.0);
        Assert.Equal(0f, Alpha(flash));
    }

    [Fact]
    public void Two_coins_within_a_second_make_one_flash_that_ends_on_the_final_gold()
    {
        GameConfig.Gold = 1233;
        var flash = Flash<InGameGoldAmount>();
        Host.RunFrames(1);
        Assert.Equal("1,233", flash.Text!.Text);
        GameConfig.Gold += 1;
        Host.RunFor(0.7);
        // The second coin comes at 0.7 s. A single flash is over 1.5 s after its change, so being
        // fully visible at 1.8 s shows that this coin extended it; by 2.2 s it has faded.
        GameConfig.Gold += 1;
        Host.RunFor(0.3);
        Assert.Equal("1,235", flash.Text.Text);
        // Held a full second after the second coin's fade-in, then gone.
        Host.RunFor(0.8);
        Assert.Equal(1f, Alpha(flash));
        Host.RunFor(0.4);
        Assert.Equal(0f, Alpha(flash));
    }

    [Fact]
    public void Career_lessons_have_no_currency_flashes()
    {
        GameConfig.FreePlay = false;
        var xp = Flash<InGameXPAmount>();
        var gold = Flash<InGameGoldAmount>();
        Host.RunFrames(1);
        Assert.True(xp.GameObject.IsDestroyed);
        Assert.True(gold.GameObject.IsDestroyed);
    }

    private (Camera Camera, BlurEffect Blur, MenuBackground Backdrop, GameObject Online) Backdrop(bool cameraEnabled)
    {
        var go = Create("Main Camera");
        go.Tag = Camera.MainCameraTag;
        var camera = go.AddComponent<Camera>();
        // A known camera size, which the still's target must copy.
        camera.PixelWidth = 640;
        camera.PixelHeight = 360;
        var blur = go.AddComponent<BlurEffect>();
        // Starts off, so a blur found on later was switched on by the backdrop.
        blur.Enabled = false;
        camera.Enabled = cameraEnabled;
        var online = Create("OnlineBackdrop");
        online.SetActive(false);
        var menu = Create("Backdrop");
        // Stays off so that each test chooses the moment of opening, after the camera has had a
        // frame.
        menu.SetActive(false);
        menu.AddComponent<RawImage>();
        var backdrop = menu.AddComponent<MenuBackground>();
        backdrop.MultiplayerMenuImage = online;
        return (camera, blur, backdrop, online);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Opening_the_backdrop_takes_one_blurred_still_of_the_city_and_leaves_the_camera_as_it_was(bool cameraEnabled)
    {
        var (camera, blur, backdrop, online) = Backdrop(cameraEnabled);
        Host.RunFrames(1);
        backdrop.GameObject.SetActive(true);
        // Read with no frame run in between: the target exists and the render is requested as soon
        // as the backdrop is switched on.
        var target = backdrop.Image!.Target!;
        Assert.Equal((640, 360), (target.Width, target.Height));
        Assert.True(camera.HasPendingRender);
        Assert.Same(target, camera.PendingRenderTarget);
        // The still goes through a separate request, so the camera's own output is not redirected,
        // even when the camera is disabled.
        Assert.Null(camera.TargetTexture);
        Assert.Equal(cameraEnabled, camera.Enabled);
        Assert.True(blur.Enabled, "the blur is on for the frame the still is drawn in");
        Assert.False(online.ActiveSelf);
        Host.RunFrames(1);
        Assert.False(blur.Enabled);

        // Closed, it lets go of the picture's memory; opened again, it fills the same target.
        camera.TakePendingRender();
        backdrop.GameObject.SetActive(false);
        Assert.True(target.Released);
        backdrop.GameObject.SetActive(true);
        Assert.Same(target, backdrop.Image.Target);
        Assert.Same(target, camera.PendingRenderTarget);
    }

    [Fact]
    public void Online_the_backdrop_shows_its_own_picture_and_takes_no_still()
    {
        // Set before the backdrop opens, because it picks between the still and the online picture
        // at that point.
        GameConfig.Multiplayer = true;
        var (camera, blur, backdrop, online) = Backdrop(cameraEnabled: true);
        Host.RunFrames(1);
        backdrop.GameObject.SetActive(true);
        Host.RunFrames(1);
        // The backdrop switches itself off and the online picture on, leaving camera and blur
        // untouched.
        Assert.False(backdrop.GameObject.ActiveSelf);
        Assert.True(online.ActiveSelf);
        Assert.False(camera.HasPendingRender);
        Assert.Null(backdrop.Image!.Target);
        Assert.False(blur.Enabled);
    }
}
