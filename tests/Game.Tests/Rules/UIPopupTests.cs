/*
 * Checks how popups are shown, stacked, faded, coloured and recycled. The constructor builds a
 * tagged main camera and one controller, gives the controller its popup template and runs a frame,
 * so each test starts from a running but empty scene. Tests ask for popups through the static
 * Create, read them back from the controller's Pool, and advance simulated time with Host to reach
 * a given point of the fade. Slots (yPos) and pooled objects carry over from one showing to the
 * next within a test, so the order of calls decides the expected numbers.
 */
using System.Numerics;
using System.Reflection;
using Lanecraft.Content.Rules;
using Lanecraft.Engine;
using Lanecraft.Game.Session;
using Lanecraft.Game.Ui;

namespace Lanecraft.Game.Tests.Rules;

public sealed class UIPopupTests : GameTest
{
    private readonly UIPopupController m_controller;
    private readonly Transform m_camera;

    public UIPopupTests()
    {
        RulesContent.Register(Engine);
        var camera = new GameObject(Engine, "Main Camera") { Tag = Camera.MainCameraTag };
        camera.AddComponent<Camera>();
        m_camera = camera.Transform;
        m_controller = new GameObject(Engine, "UIPopupController").AddComponent<UIPopupController>();
        // The template is looked up by name in the engine's resources, so RulesContent.Register
        // has to run first.
        m_controller.PopupTemplate = Engine.Resources.Load<Template>(RulesContent.PopupTemplateName);
        Host.RunFrames(1);
    }

    /// <summary>
    /// Create is called without using a result, so the popup is found again in the pool by its
    /// text. Last picks the newest entry when several share a text; give popups different texts
    /// when a test has to tell them apart.
    /// </summary>
    private UIPopup Show(PopUpType type = PopUpType.neutral, string text = "HELLO")
    {
        UIPopupController.Create(type, text);
        return m_controller.Pool.Last(p => p.Text!.Text == text);
    }

    /// <summary>
    /// A wait of 2.3 seconds outlasts one showing of 2.2, so the popup is back in the pool before
    /// the next Create and Pool[0] is reused. The slot is read straight after Create, before time
    /// moves on, and gives 1, 0, 1, 0.
    /// </summary>
    [Fact]
    public void The_first_popup_takes_slot_1_and_one_popup_shown_again_and_again_alternates_0_and_1()
    {
        var slots = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            UIPopupController.Create(PopUpType.neutral, "AGAIN");
            slots.Add(m_controller.Pool[0].yPos);
            Host.RunFor(2.3);
        }
        Assert.Single(m_controller.Pool);
        Assert.Equal([1, 0, 1, 0], slots);
    }

    /// <summary>
    /// All eleven are shown within a few frames, so none has returned to the pool. Slots run from 1
    /// to 9, the tenth popup takes 0 and the eleventh takes 0 as well. Heights are therefore
    /// compared for the first ten only, rounded to three decimals to hide float noise.
    /// </summary>
    [Fact]
    public void Popups_shown_together_stack_in_their_own_slots_and_the_eleventh_goes_to_slot_0()
    {
        var popups = new List<UIPopup>();
        for (int i = 0; i < 11; i++)
        {
            popups.Add(Show(text: $"MESSAGE {i}"));
            Host.RunFrames(1);
        }
        Assert.Equal(11, m_controller.Pool.Count);
        Assert.Equal([1, 2, 3, 4, 5, 6, 7, 8, 9, 0, 0], popups.Select(p => p.yPos));
        var heights = popups.Take(10).Select(p => MathF.Round(m_camera.InverseTransformPoint(p.Transform.Position).Y, 3)).ToList();
        Assert.Equal(10, heights.Distinct().Count());
    }

    /// <summary>
    /// The waits add up to fixed points of one showing: about 1.05 s is fully visible and at rest,
    /// 1.65 s still holds, 1.95 s is part way through the fade-out, and 2.25 s is past the end. The
    /// final Show must reuse the inactive popup, which a pool of one proves.
    /// </summary>
    [Fact]
    public void A_showing_fades_in_while_sliding_up_holds_fades_out_and_returns_to_the_pool_after_2_2_seconds()
    {
        var popup = Show(PopUpType.negative);
        var label = popup.Text!;
        // The template's label fills its board, at height 0.
        const float authoredY = 0f;
        Host.RunFrames(1);
        Assert.InRange(label.Color.A, 0f, 0.1f);
        Assert.True(label.RectTransform.AnchoredPosition.Y < authoredY - 8f);
        Host.RunFor(1.05);
        Assert.Equal(1f, label.Color.A, 3);
        Assert.Equal(authoredY, label.RectTransform.AnchoredPosition.Y, 3);
        Host.RunFor(0.6);
        Assert.Equal(1f, label.Color.A, 3);
        Host.RunFor(0.3);
        Assert.InRange(label.Color.A, 0.05f, 0.95f);
        Assert.True(popup.GameObject.ActiveSelf);
        Host.RunFor(0.3);
        Assert.False(popup.GameObject.ActiveSelf);
        Show(PopUpType.positive, "NEXT");
        Assert.Single(m_controller.Pool);
    }

    [Theory]
    [InlineData(PopUpType.none, 0f, 0f, 1f)]
    [InlineData(PopUpType.neutral, 0f, 0f, 1f)]
    [InlineData(PopUpType.negative, 1f, 0f, 0f)]
    [InlineData(PopUpType.positive, 0f, 1f, 0f)]
    public void The_type_picks_the_colour(PopUpType type, float r, float g, float b)
    {
        var label = Show(type).Text!;
        Assert.Equal((r, g, b), (label.Color.R, label.Color.G, label.Color.B));
    }

    [Fact]
    public void Changing_the_colour_keeps_the_faded_alpha()
    {
        var popup = Show();
        Host.RunFor(0.2);
        // After 0.2 seconds the fade-in is still under way. The colour passed next has alpha 1, so
        // keeping the value read here shows that SetColor takes only red, green and blue.
        float alpha = popup.Text!.Color.A;
        popup.SetColor(new Color(0.2f, 0.4f, 0.6f, 1f));
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, alpha), popup.Text.Color);
    }

    [Fact]
    public void A_popup_stays_fixed_in_front_of_the_camera_while_it_moves()
    {
        var popup = Show();
        m_camera.SetPositionAndRotation(new Vector3(30f, 2f, 50f), Rotations.Euler(0f, 90f, 0f));
        Host.RunFrames(1);
        var local = m_camera.InverseTransformPoint(popup.Transform.Position);
        // Height in camera space is slot * 0.2 - 0.4: slot 1, which a first popup takes, sits at
        // -0.2 and slot 0 at -0.4. The xPos and zPos offsets are read from the popup and only
        // checked for their range.
        Assert.Equal(new Vector3(popup.xPos, popup.yPos * 0.2f - 0.4f, popup.zPos), local, new Vector3Comparer(1e-3f));
        Assert.InRange(popup.xPos, -0.13f, 0.13f);
        Assert.InRange(popup.zPos, 1.8f, 2.4f);
        Assert.True(Rotations.Approximately(m_camera.Rotation, popup.Transform.Rotation, 0.1f));
    }

    [Fact]
    public void After_a_restart_popups_on_screen_stay_where_they_are_and_finish_fading()
    {
        var popup = Show();
        Host.RunFrames(2);
        var where = popup.Transform.Position;
        // The event can't be raised from outside its class, so its private static field is fetched
        // by name; renaming the event breaks this lookup at run time, not at compile time. The
        // delegate is null while nobody subscribes, hence the conditional Invoke.
        var restart = typeof(GameController).GetField("OnGameRestart", BindingFlags.Static | BindingFlags.NonPublic)!;
        ((Action?)restart.GetValue(null))?.Invoke();
        // Moving the camera after the restart separates a detached popup from one that still
        // follows. The two waits together pass 2.2 seconds, so the fade must finish although
        // following has stopped, and the next showing must follow again.
        m_camera.Position += new Vector3(0f, 0f, 20f);
        Host.RunFor(1);
        Assert.False(popup.FollowCamera);
        Assert.Equal(where, popup.Transform.Position);
        Host.RunFor(1.3);
        Assert.False(popup.GameObject.ActiveSelf);
        Show();
        Host.RunFrames(1);
        Assert.True(popup.FollowCamera);
    }

    [Fact]
    public void A_second_controller_warns_and_takes_over()
    {
        var second = new GameObject(Engine, "Second").AddComponent<UIPopupController>();
        Host.RunFrames(1);
        Assert.True(Logged(LogLevel.Warning, "Duplicate!"));
        Assert.Same(second, UIPopupController.Instance);
    }

    /// <summary>
    /// Treats vectors as equal when they lie within the tolerance of each other. The hash is
    /// constant because two vectors that count as equal must not get different hash codes.
    /// </summary>
    private sealed class Vector3Comparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

        public int GetHashCode(Vector3 v) => 0;
    }
}
