namespace Lanecraft.Engine;

/// <summary>
/// A still copy of how an object looks: its tree of transforms with its mesh renderers (the meshes shared, each
/// material copied once) and blob shadows, and no behaviour at all, so the copy never moves, collides or reacts
/// on its own (a replay's stand-in for a car). Objects switched off in the source are copied switched off; the copy
/// is on the default layer throughout.
/// </summary>
public static class LookCopy
{
    /// <summary>
    /// Copies <paramref name="source"/> under <paramref name="parent"/> (at the source's place in the world); each
    /// material of the source and its copy are added to <paramref name="materials"/>.
    /// </summary>
    public static GameObject Make(GameObject source, Transform? parent, Dictionary<Material, Material> materials)
    {
        var copy = CopyTree(source, materials);
        if (parent is not null) copy.Transform.SetParent(parent, worldPositionStays: false);
        copy.Transform.SetPositionAndRotation(source.Transform.Position, source.Transform.Rotation);
        copy.Transform.LocalScale = source.Transform.LossyScale;
        return copy;
    }

    private static GameObject CopyTree(GameObject source, Dictionary<Material, Material> materials)
    {
        var copy = new GameObject(source.Engine, source.Name);
        var t = source.Transform;
        copy.Transform.LocalPosition = t.LocalPosition;
        copy.Transform.LocalRotation = t.LocalRotation;
        copy.Transform.LocalScale = t.LocalScale;
        for (int i = 0; i < source.ComponentCount; i++)
        {
            switch (source.GetComponentAt(i))
            {
                case MeshRenderer { IsDestroyed: false } mr:
                    var renderer = copy.AddComponent<MeshRenderer>();
                    renderer.Mesh = mr.Mesh;
                    renderer.Material = mr.Material is null ? null : MaterialOf(mr.Material, materials);
                    renderer.CastShadows = mr.CastShadows;
                    renderer.Enabled = mr.Enabled;
                    break;
                case BlobShadow { IsDestroyed: false } bs:
                    var shadow = copy.AddComponent<BlobShadow>();
                    shadow.Width = bs.Width;
                    shadow.Length = bs.Length;
                    shadow.Opacity = bs.Opacity;
                    shadow.GroundOffset = bs.GroundOffset;
                    shadow.Enabled = bs.Enabled;
                    break;
            }
        }
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).GameObject;
            if (child.IsDestroyed) continue;
            var part = CopyTree(child, materials);
            part.Transform.SetParent(copy.Transform, worldPositionStays: false);
            part.SetActive(child.ActiveSelf);
        }
        return copy;
    }

    private static Material MaterialOf(Material source, Dictionary<Material, Material> materials)
    {
        if (!materials.TryGetValue(source, out var copy))
        {
            copy = source.Clone();
            materials[source] = copy;
        }
        return copy;
    }
}
