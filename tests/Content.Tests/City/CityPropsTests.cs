/*
 * Loads City_1, gathers the movable cones and barriers and the finish of each lesson route, and
 * checks the ground distance between each pair.
 */
using System.Numerics;
using Lanecraft.Content.City;
using Lanecraft.Engine;
using Lanecraft.Game.Environment;
using Lanecraft.Game.Routes;
using Lanecraft.TestKit;

namespace Lanecraft.Content.Tests.City;

public sealed class CityPropsTests : EngineTest
{
    [Fact]
    public void No_road_works_stand_in_the_way_of_a_lessons_finish_bay()
    {
        CityCatalogue.Register(Engine);
        Engine.Scenes.Load(City1Plan.Name);
        var finishes = Engine.Resources.LoadAll<Route>("Routes/" + City1Plan.Name).Select(r => r.Finish.Position).ToList();
        var all = new List<MovableObject>();
        Engine.FindObjectsOfType(all);
        var props = all.Select(m => m.Transform).Where(t => t.GameObject.Name is "Cone" or "Barrier").ToList();
        // With no props found the loops would pass without checking anything.
        Assert.NotEmpty(props);
        foreach (var prop in props)
        {
            foreach (var finish in finishes)
            {
                // Only X and Z count, so a difference in height cannot make a prop seem further
                // away.
                float d = Vector2.Distance(new Vector2(prop.Position.X, prop.Position.Z), new Vector2(finish.X, finish.Z));
                // A prop may stand up to 5 m nearer than ClearOfFinish before this fails.
                Assert.True(d > CityProps.ClearOfFinish - 5f, $"a {prop.GameObject.Name} at {prop.Position} stands {d:F1} m from the finish at {finish}");
            }
        }
    }
}
