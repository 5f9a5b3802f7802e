/*
 * Checks when the registry builds, shares and frees assets, using textures made by factories and
 * one registered directly. Loads are shared until Unload succeeds, after which the factory runs
 * again.
 */
namespace Lanecraft.Engine.Tests;

public class ResourceRegistryTests
{
    [Fact]
    public void An_unloaded_texture_is_freed_and_the_next_load_builds_a_fresh_one()
    {
        var resources = new ResourceRegistry();
        int built = 0;
        // The counter shows how often the factory ran, so the repeated load of the same name must
        // not raise it.
        resources.RegisterFactory("Textures/Night", () => new Texture("Night" + ++built, 2, 2));
        var first = resources.Load<Texture>("Textures/Night")!;
        Assert.Same(first, resources.Load<Texture>("Textures/Night"));

        Assert.True(resources.Unload("Textures/Night"));
        Assert.True(first.Unloaded);
        var second = resources.Load<Texture>("Textures/Night")!;
        Assert.NotSame(first, second);
        Assert.False(second.Unloaded);
        Assert.Equal(2, built);

        // An asset registered as a value is never let go, and a name never loaded has nothing to unload.
        var kept = new Texture("Kept", 1, 1);
        resources.Register("Textures/Kept", kept);
        Assert.False(resources.Unload("Textures/Kept"));
        Assert.False(kept.Unloaded);
        // Registering a factory builds nothing, so Unload returns false here.
        resources.RegisterFactory("Textures/Day", () => new Texture("Day", 1, 1));
        Assert.False(resources.Unload("Textures/Day"));
    }
}
