namespace Lanecraft.Engine;

/// <summary>The shape of an object for contacts, triggers and raycasts.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports overlaps and pushes nothing.</summary>
    public bool IsTrigger { get; set; }
}
