/*
 * Builds a street of ten boxes while a scene is loading, merges them with CombineChildren and
 * checks what is left to draw. The boxes alternate between two shaders, so the merge should leave
 * one enabled renderer for each shader.
 */
using System.Numerics;
using Lanecraft.TestKit;

namespace Lanecraft.Engine.Tests.Rendering;

public class StaticBatchTests : EngineTest
{
    [Fact]
    public void AStreetBuiltInASceneMergesIntoOneRendererPerMaterialKind()
    {
        Engine.Scenes.Register("Street", scene =>
        {
            var street = new GameObject(Engine, "Street");
            for (int i = 0; i < 10; i++)
            {
                var box = new GameObject(Engine, "Box");
                box.Transform.SetParent(street.Transform);
                box.Transform.Position = new Vector3(i * 3f, 0f, 0f);
                var mr = box.AddComponent<MeshRenderer>();
                mr.Mesh = MeshFactory.Box(Vector3.One);
                // Each box gets its own material with its own red, so grouping by material
                // instance would leave ten renderers instead of two.
                mr.Material = new Material(i % 2 == 0 ? "Lit" : "Transparent", new Color(i / 10f, 0f, 0f, 0.5f));
            }
            // The scene is still dormant here: merging must see its objects anyway.
            Assert.Equal(10, MeshBuilder.CombineChildren(street));
        });
        Engine.Scenes.Load("Street");
        Host.RunFrames(1);

        var renderers = new List<MeshRenderer>();
        Engine.FindObjectsOfType(renderers);
        var drawn = renderers.Where(r => r.Enabled).ToList();
        Assert.Equal(2, drawn.Count);
        Assert.Equal(new[] { "Lit", "Transparent" }, drawn.Select(r => r.Material!.ShaderName).Order());
        var lit = drawn.Single(r => r.Material!.ShaderName == "Lit").Mesh!;
        Assert.Equal(5 * 24, lit.VertexCount);
        // The lit boxes are the even ones. The last, i = 8, stands at x = 24 and reaches half a
        // unit further.
        Assert.Equal(24f + 0.5f, lit.BoundsMax.X);
        Assert.Equal(0.5f, drawn[0].Material!.Color.A);
    }
}
