using System.Numerics;
using Lanecraft.Engine;

namespace Lanecraft.Content.Session;

/// <summary>Floats a balloon up and down.</summary>
public sealed class BalloonBob : Component
{
    protected override void OnUpdate() =>
        Transform.LocalPosition = new Vector3(0f, 0.25f * MathF.Sin((float)Time.Time * 1.7f), 0f);
}
