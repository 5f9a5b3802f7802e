/*
 * Builds the lit and glowing materials and the parented mesh objects from which the showcase's
 * street and props are put together.
 */
using Lanecraft.Engine;

namespace Lanecraft.Content;

internal static class ShowcaseMaterials
{
    public static Material Lit(float r, float g, float b) => new("Lit", new Color(r, g, b)) { Name = "Showcase Lit" };

    public static Material Glowing(Color color, float strength) 
    {
        var m = new Material("Unlit", color) { Name = "Showcase Lamp" };
        // Emission is the base colour scaled by strength: a red of 1 at strength 0.8 emits 0.8.
        m.SetColor(Material.EmissionProperty, color * strength);
        return m;
    }

    public static GameObject Shape(GameEngine engine, Transform parent, string name, Mesh mesh, Material material, System.Numerics.Vector3 localPosition)
    {
        var go = new GameObject(engine, name);
        // Parenting comes before the position, so localPosition is read in the parent's space.
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = localPosition;
        var mr = go.AddComponent<MeshRenderer>();
        mr.Mesh = mesh;
        mr.Material = material;
        return go;
    }
}
