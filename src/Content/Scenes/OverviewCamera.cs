using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Game.Session;

namespace Lanecraft.Content.Scenes;

/// <summary>
/// Until the car and its chase camera arrive, the gameplay camera looks down on the middle of whichever city
/// was loaded with it, from the south-west, inside the draw distance of every device grade.
/// </summary>
public sealed class OverviewCamera : Component
{
    protected override void OnStart()
    {
        var city = Engine.Scenes.GetLoaded(GameConfig.CurrentLevel);
        if (city is null) return;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var renderers = new List<MeshRenderer>();
        for (int i = 0; i < city.RootCount; i++) city.GetRoot(i).GetComponentsInChildren(renderers);
        foreach (var renderer in renderers)
        {
            if (renderer.Mesh is not { VertexCount: > 0 } mesh) continue;
            var matrix = renderer.Transform.LocalToWorldMatrix;
            var a = Vector3.Transform(mesh.BoundsMin, matrix);
            var b = Vector3.Transform(mesh.BoundsMax, matrix);
            min = Vector3.Min(min, Vector3.Min(a, b));
            max = Vector3.Max(max, Vector3.Max(a, b));
        }
        if (min.X > max.X) return;
        var centre = new Vector3((min.X + max.X) / 2f, 0f, (min.Z + max.Z) / 2f);
        var from = centre + new Vector3(-55f, 50f, -55f);
        Transform.Position = from;
        Transform.Rotation = Rotations.LookRotation(Vector3.Normalize(centre - from), Vector3.UnitY);
    }
}
