/*
 * Tests how rectangles are laid out and mapped to the screen. A test builds a canvas and boxes,
 * then NodeOf runs the layout and finds the laid-out node, ScreenRect turns it into screen pixels
 * and AssertRect compares that with numbers worked out by hand. Screen points have y going up,
 * with the origin at the bottom left. The screen size is set before the canvas is made, and the
 * scaled cases use a reference of 1280×720.
 */
using System.Numerics;
using Lanecraft.Engine.UI;

namespace Lanecraft.Engine.Tests.UI;

public class RectLayoutTests : UiTest
{
    private static UiRect ScreenRect(UiNode node)
    {
        // Maps two opposite corners and sorts them again, because a turn can swap which one is
        // lower or further left. Two corners give the bounds for quarter turns, but at other
        // angles they would not enclose the whole box.
        var r = node.Rect.Rect;
        var a = Vector2.Transform(r.Min, node.ToScreen);
        var b = Vector2.Transform(r.Max, node.ToScreen);
        return UiRect.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
    }

    private UiNode NodeOf(Component c)
    {
        // Lays out first, so the node reflects changes the test made since the last frame. A
        // component without a node throws here, which is why a test for absence has to search
        // Nodes itself.
        Engine.UI.Layout();
        foreach (var n in Engine.UI.Nodes)
        {
            if (n.Rect.GameObject == c.GameObject) return n;
        }
        throw new InvalidOperationException(c + " was not laid out");
    }

    private static void AssertRect(UiRect expected, UiRect actual)
    {
        // Two decimals absorb the rounding of the matrix maths while still catching an error of a
        // tenth of a pixel.
        Assert.Equal(expected.X, actual.X, 2);
        Assert.Equal(expected.Y, actual.Y, 2);
        Assert.Equal(expected.Width, actual.Width, 2);
        Assert.Equal(expected.Height, actual.Height, 2);
    }

    /// <summary>
    /// Expected values are canvas units times the scale. On 1920×1080 the corner box starts at
    /// (1280 − 10 − 200) × 1.5 = 1605 across and (720 − 10 − 100) × 1.5 = 915 up.
    /// </summary>
    [Theory]
    // screen size, expected scale factor, corner box (top right, 10 in), centred box, stretched bar (bottom, 20 high)
    [InlineData(1280f, 720f, 1f, 1070f, 610f, 540f, 310f, 0f, 1280f)]
    [InlineData(1920f, 1080f, 1.5f, 1605f, 915f, 810f, 465f, 0f, 1920f)]
    [InlineData(640f, 360f, 0.5f, 535f, 305f, 270f, 155f, 0f, 640f)]
    public void BoxesScaleWithTheScreenFromTheReferenceResolution(float w, float h, float scale, float cornerX, float cornerY,
        float centreX, float centreY, float barX, float barW)
    {
        Engine.UI.ScreenSize = new Vector2(w, h);
        var canvas = NewCanvas(scaleWithScreen: true);
        Assert.Equal(scale, canvas.ScaleFactor, 4);

        var corner = UiFactory.CreateImage(canvas.Transform, "Corner", Color.White);
        corner.RectTransform.Place(Vector2.One, Vector2.One, new Vector2(-10f, -10f), new Vector2(200f, 100f));
        var centre = UiFactory.CreateImage(canvas.Transform, "Centre", Color.White);
        centre.RectTransform.Place(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200f, 100f));
        var bar = UiFactory.CreateImage(canvas.Transform, "Bar", Color.White);
        // The anchors span the full width and no height, and SizeDelta is added to that span. The
        // bar is therefore 1280 + 0 units wide and 0 + 20 high.
        bar.RectTransform.AnchorMin = Vector2.Zero;
        bar.RectTransform.AnchorMax = new Vector2(1f, 0f);
        bar.RectTransform.Pivot = new Vector2(0.5f, 0f);
        bar.RectTransform.SizeDelta = new Vector2(0f, 20f);

        AssertRect(new UiRect(cornerX, cornerY, 200f * scale, 100f * scale), ScreenRect(NodeOf(corner)));
        AssertRect(new UiRect(centreX, centreY, 200f * scale, 100f * scale), ScreenRect(NodeOf(centre)));
        AssertRect(new UiRect(barX, 0f, barW, 20f * scale), ScreenRect(NodeOf(bar)));
    }

    /// <summary>
    /// The scale is the smaller of width / 1280 and height / 720. For 1024×768 the ratios are 0.8
    /// and about 1.07, so 0.8 wins and the canvas becomes 1280×960 units, never smaller than the
    /// reference.
    /// </summary>
    [Theory]
    [InlineData(1280f, 800f, 1f)] // 16:10: the reference width, extra height
    [InlineData(1024f, 768f, 0.8f)] // 4:3
    [InlineData(2560f, 1080f, 1.5f)] // 21:9: the reference height, extra width
    public void ExpandingKeepsTheCanvasAtLeastAsLargeAsTheReferenceOnEveryShape(float w, float h, float scale)
    {
        Engine.UI.ScreenSize = new Vector2(w, h);
        var canvas = NewCanvas(scaleWithScreen: true);
        Assert.Equal(scale, canvas.ScaleFactor, 4);
    }

    [Fact]
    public void MatchingBlendsWidthAndHeightOnAnotherAspect()
    {
        Engine.UI.ScreenSize = new Vector2(1280f, 1440f); // as wide as the reference, twice as tall
        var canvas = NewCanvas(scaleWithScreen: true);
        Assert.Equal(1f, canvas.ScaleFactor, 4); // expanding: as wide as the reference, with twice its height
        canvas.ScaleMode = CanvasScaleMode.MatchWidthOrHeight;
        canvas.MatchWidthOrHeight = 0f;
        Assert.Equal(1f, canvas.ScaleFactor, 4);
        canvas.MatchWidthOrHeight = 1f;
        Assert.Equal(2f, canvas.ScaleFactor, 4);
        // Halfway between 1 and 2 is √2 and not 1.5: the blend is geometric, so doubling one side
        // and halving the other cancel out.
        canvas.MatchWidthOrHeight = 0.5f;
        Assert.Equal(MathF.Sqrt(2f), canvas.ScaleFactor, 4);
    }

    [Fact]
    public void ChildrenFollowAnchorsPivotsInsetsScaleAndRotation()
    {
        var canvas = NewCanvas();
        var parent = Box(canvas.Transform, "Parent", 100f, 50f, 200f, 100f);
        var stretched = UiFactory.CreateImage(parent.Transform, "Stretched", Color.White);
        // The insets are left, bottom, right and top. Inside the 200×100 parent they leave 200 −
        // 10 − 30 = 160 by 100 − 20 − 40 = 40. OffsetMax is measured from the upper right corner,
        // which makes it negative for an inset.
        stretched.RectTransform.Stretch(10f, 20f, 30f, 40f);
        Assert.Equal(new Vector2(160f, 40f), stretched.RectTransform.Size);
        Assert.Equal(new Vector2(10f, 20f), stretched.RectTransform.OffsetMin);
        Assert.Equal(new Vector2(-30f, -40f), stretched.RectTransform.OffsetMax);
        AssertRect(new UiRect(110f, 70f, 160f, 40f), ScreenRect(NodeOf(stretched)));

        var half = Box(parent.Transform, "Half", 0f, 0f, 50f, 20f);
        // Scaling works about the pivot, here the bottom-left corner, so the corner stays at (100,
        // 50) while 50×20 becomes 100×10.
        half.Transform.LocalScale = new Vector3(2f, 0.5f, 1f);
        AssertRect(new UiRect(100f, 50f, 100f, 10f), ScreenRect(NodeOf(half)));

        var turned = Box(parent.Transform, "Turned", 0f, 0f, 40f, 20f);
        // With pivot and anchors in the middle the box turns about the parent's centre, (200,
        // 100). A quarter turn makes 40×20 into 20×40, so its lower left lies at (200 − 10, 100 −
        // 20).
        turned.RectTransform.Pivot = new Vector2(0.5f, 0.5f);
        turned.RectTransform.AnchorMin = turned.RectTransform.AnchorMax = new Vector2(0.5f, 0.5f);
        turned.RectTransform.AnchoredPosition = Vector2.Zero;
        turned.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
        AssertRect(new UiRect(190f, 80f, 20f, 40f), ScreenRect(NodeOf(turned)));
    }

    [Fact]
    public void ScreenPointsMapIntoBoxesAndBack()
    {
        Engine.UI.ScreenSize = new Vector2(1920f, 1080f);
        var canvas = NewCanvas(scaleWithScreen: true);
        var box = Box(canvas.Transform, "Box", 100f, 100f, 200f, 100f);
        var inner = Box(box.Transform, "Inner", 50f, 25f, 20f, 20f);

        Assert.True(inner.RectTransform.TryGetScreenPosition(out var screen));
        // The offsets add up in canvas units before scaling: (100 + 50, 100 + 25) × 1.5 = (225,
        // 187.5).
        Assert.Equal(new Vector2(225f, 187.5f), screen);
        // The box's pivot is its bottom-left corner, at 100 × 1.5 = 150 pixels both ways, so that
        // point is its local origin.
        Assert.True(box.RectTransform.TryScreenPointToLocal(new Vector2(150f, 150f), out var local));
        Assert.Equal(new Vector2(0f, 0f), local);

        inner.RectTransform.SetScreenPosition(new Vector2(300f, 300f));
        Assert.True(inner.RectTransform.TryGetScreenPosition(out screen));
        Assert.Equal(300f, screen.X, 3);
        Assert.Equal(300f, screen.Y, 3);
    }

    [Fact]
    public void AWorldSpaceCanvasIsSeenThroughTheMainCamera()
    {
        var camGo = new GameObject(Engine, "Camera") { Tag = Camera.MainCameraTag };
        var camera = camGo.AddComponent<Camera>();
        camera.PixelWidth = 1280;
        camera.PixelHeight = 720;
        var canvas = UiFactory.CreateCanvas(Engine, "Board", CanvasRenderMode.WorldSpace);
        canvas.Transform.Position = new Vector3(0f, 0f, 10f);
        // One canvas unit becomes a centimetre, so 200×100 units make a board of 2 m by 1 m.
        canvas.Transform.LocalScale = new Vector3(0.01f);
        canvas.RectTransform.SizeDelta = new Vector2(200f, 100f);
        var label = UiFactory.CreateImage(canvas.Transform, "Plate", Color.White);
        label.RectTransform.Stretch();
        Frame();

        var node = NodeOf(label);
        var rect = ScreenRect(node);
        Assert.Equal(640f, rect.Center.X, 1);
        Assert.Equal(360f, rect.Center.Y, 1);
        // 2 m wide at 10 m with a 60° vertical view: 2 / (2 · 10 · tan 30°) of the screen height.
        float expectedWidth = 2f / (2f * 10f * MathF.Tan(30f * Maths.Deg2Rad)) * 720f;
        Assert.Equal(expectedWidth, rect.Width, 0);

        Click(640f + expectedWidth * 0.4f, 360f);
        // The plate reaches half its width from the centre: 0.4 of the width is still on it and
        // 0.6 is past its edge.
        Assert.Equal(label.GameObject, Engine.UI.Events.Raycast(new Vector2(640f + expectedWidth * 0.4f, 360f), out _));
        Assert.Null(Engine.UI.Events.Raycast(new Vector2(640f + expectedWidth * 0.6f, 360f), out _));

        // Behind the camera nothing is drawn or hit.
        canvas.Transform.Position = new Vector3(0f, 0f, -10f);
        Frame();
        // Searches Nodes directly, since NodeOf would throw for a plate that has no node.
        Assert.DoesNotContain(Engine.UI.Nodes, n => n.Rect.GameObject == label.GameObject);
    }
}
