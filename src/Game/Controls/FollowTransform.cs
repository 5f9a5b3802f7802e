using Lanecraft.Engine;

namespace Lanecraft.Game.Controls;

/// <summary>Keeps its object at the position of another (the rotation is left alone).</summary>
public sealed class FollowTransform : Component
{
    /// <summary>The object to follow.</summary>
    public Transform? Target { get; set; }

    protected override void OnUpdate()
    {
        if (Target is { } target && target.GameObject.IsAlive()) Transform.Position = target.Position;
    }
}
