/*
 * Checks how canvas groups combine along a chain of nested boxes and how a group's alpha can be
 * tweened. Alphas multiply and a blocked group blocks those below it, until a group that ignores
 * its parents starts afresh. The results are read from the laid-out UI nodes, from
 * CanvasGroup.StateAt and from buttons placed in the tree.
 */
using Lanecraft.Engine.UI;

namespace Lanecraft.Engine.Tests.UI;

public class CanvasGroupTests : UiTest
{
    [Fact]
    public void GroupsCombineDownTheTreeUntilOneIgnoresItsParents()
    {
        var canvas = NewCanvas();
        var outer = Box(canvas.Transform, "Outer", 0f, 0f, 400f, 400f);
        var middle = Box(outer.Transform, "Middle", 0f, 0f, 300f, 300f);
        var inner = Box(middle.Transform, "Inner", 0f, 0f, 200f, 200f);
        var leaf = Box(inner.Transform, "Leaf", 0f, 0f, 100f, 100f);
        var outerGroup = outer.GameObject.AddComponent<CanvasGroup>();
        outerGroup.Alpha = 0.5f;
        outerGroup.Interactable = false;
        var middleGroup = middle.GameObject.AddComponent<CanvasGroup>();
        middleGroup.Alpha = 0.5f;
        var innerGroup = inner.GameObject.AddComponent<CanvasGroup>();
        innerGroup.Alpha = 0.8f;
        innerGroup.IgnoreParentGroups = true;

        Engine.UI.Layout();
        // Nodes are looked up by name, so names must be unique; a duplicate would make
        // ToDictionary throw.
        var byName = Engine.UI.Nodes.ToDictionary(n => n.Rect.Name);
        Assert.Equal(0.5f, byName["Outer"].Alpha, 5);
        // 0.5 × 0.5 from the outer and middle groups. The inner box starts over at 0.8, and the
        // leaf, having no group, takes that on.
        Assert.Equal(0.25f, byName["Middle"].Alpha, 5);
        Assert.Equal(0.8f, byName["Inner"].Alpha, 5);
        Assert.Equal(0.8f, byName["Leaf"].Alpha, 5);
        // The middle group never turned interaction off itself; it is blocked by the outer one.
        Assert.False(byName["Middle"].Interactable);
        Assert.True(byName["Leaf"].Interactable);
        Assert.Equal(new GroupState(0.25f, false, true), CanvasGroup.StateAt(middle.GameObject));
        Assert.Equal(new GroupState(0.8f, true, true), CanvasGroup.StateAt(leaf.GameObject));

        var button = middle.GameObject.AddComponent<Button>();
        var free = leaf.GameObject.AddComponent<Button>();
        Assert.False(button.IsInteractable());
        Assert.True(free.IsInteractable());

        // A disabled group counts for nothing.
        outerGroup.Enabled = false;
        // Read without another Layout call, so the state has to come from the groups as they are
        // now.
        Assert.True(button.IsInteractable());
        Assert.Equal(0.5f, CanvasGroup.StateAt(middle.GameObject).Alpha, 5);
    }

    [Fact]
    public void GroupAlphaFadesWithATween()
    {
        var canvas = NewCanvas();
        var group = Box(canvas.Transform, "Panel", 0f, 0f, 10f, 10f).GameObject.AddComponent<CanvasGroup>();
        group.TweenAlpha(0f, 0.5f).SetEase(Ease.Linear);
        Host.FrameTime = 0.125f;
        // Two frames of 0.125 s are half of the 0.5 s fade, so a linear fade from 1 stands at 0.5.
        Host.RunFrames(2);
        Assert.Equal(0.5f, group.Alpha, 4);
        Host.RunFrames(2);
        Assert.Equal(0f, group.Alpha, 4);
    }
}
