/*
 * Drives a car into a box at cruise speed and checks that the contact is reported in the same
 * physics step in which the car loses its speed, with a matching impact speed. ContactLog rides on
 * the car and stamps each contact with its step count, which the driving loop reads to date the
 * stop.
 */
using System.Numerics;
using Lanecraft.Engine;

namespace Lanecraft.Content.Tests.Cars;

public sealed class WallCrashTests : CarTest
{
    private sealed class ContactLog : Component
    {
        public readonly List<(int Step, string Other, float Speed)> Enters = new();
        public int Step;

        protected override void OnFixedUpdate() => Step++;

        protected override void OnContactEnter(Collision collision) =>
            Enters.Add((Step, collision.GameObject.Name, collision.RelativeVelocity.Length()));
    }

    [Theory]
    [InlineData("Sedan_3", 52f)]
    [InlineData("Van_1", 30f)]
    public void Driving_into_a_wall_reports_the_impact_speed_in_the_step_it_hits(string name, float kmh)
    {
        var car = Spawn(name);
        var log = car.GameObject.AddComponent<ContactLog>();
        var wall = new GameObject(Engine, "Wall");
        wall.Transform.Position = new Vector3(0f, 1f, 50f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(20f, 2f, 1f);
        Drive(0.5);
        car.CruiseSpeed = kmh;
        float approach = 0f;
        int stoppedAt = -1;
        for (int i = 0; i < 1000 && stoppedAt < 0; i++)
        {
            // Read before the frame runs, so when the loop ends this still holds the speed just
            // before the hit. Losing over 3 m/s in one frame marks the impact; 52 km/h is about
            // 14.4 m/s.
            approach = car.Rigid.Velocity.Z;
            Host.RunFrames(1);
            if (car.Rigid.Velocity.Z < approach - 3f) stoppedAt = log.Step;
        }
        Assert.True(stoppedAt > 0, "the car never reached the wall");
        Assert.InRange(approach, kmh / 3.6f - 1f, kmh / 3.6f + 1f);
        // With no such contact Find returns a default tuple whose Step is 0, which cannot equal
        // stoppedAt and so fails below.
        var first = log.Enters.Find(e => e.Other == "Wall");
        Assert.Equal(stoppedAt, first.Step);
        Assert.InRange(first.Speed, approach * 0.9f, approach * 1.1f);
    }
}
