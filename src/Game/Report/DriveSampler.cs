using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Platform.Traffic;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Game.Report;

/// <summary>
/// Writes one sample of the drive onto a tape: the player's car, the traffic cars nearest to it (each known by
/// an index of its own, kept for the whole scene) and what every light group of the city shows.
/// </summary>
public sealed class DriveSampler
{
    public const float TrafficRadius = 80f;
    private const int MaxKnownCars = 128;

    private readonly List<TrafficCar> m_known = new(MaxKnownCars);
    private readonly List<TrafficLight> m_lights = new();
    private readonly List<int> m_firstGroup = new();
    private TrafficSpawner? m_spawner;

    /// <summary>Light groups per sample, over every light of the city.</summary>
    public int LightCount { get; private set; }

    public IReadOnlyList<TrafficLight> Lights => m_lights;

    /// <summary>Finds the traffic and the lights of the loaded city (again after a scene change).</summary>
    public void Find(GameEngine engine)
    {
        m_spawner = engine.FindObjectOfType<TrafficSpawner>();
        m_lights.Clear();
        m_firstGroup.Clear();
        engine.FindObjectsOfType(m_lights);
        LightCount = 0;
        foreach (var light in m_lights)
        {
            m_firstGroup.Add(LightCount);
            LightCount += light.GroupCount;
        }
    }

    /// <summary>The traffic car a recorded index stands for (it may since have been parked or destroyed).</summary>
    public TrafficCar? Car(int index) => (uint)index < (uint)m_known.Count ? m_known[index] : null;

    /// <summary>Where in a sample's light states a connector's light is written, or −1 when no light holds it.</summary>
    public int LightIndexOf(LaneConnector? connector)
    {
        if (connector is null) return -1;
        for (int i = 0; i < m_lights.Count; i++)
        {
            int g = m_lights[i].GroupOf(connector);
            if (g >= 0) return m_firstGroup[i] + g;
        }
        return -1;
    }

    /// <summary>The light and group a light state index stands for.</summary>
    public (TrafficLight Light, int Group) LightAt(int index)
    {
        for (int i = m_lights.Count - 1; i >= 0; i--)
        {
            if (index >= m_firstGroup[i]) return (m_lights[i], index - m_firstGroup[i]);
        }
        throw new ArgumentOutOfRangeException(nameof(index));
    }

    public void Record(DriveTape tape, float time, VehicleController car, float limitKmh)
    {
        int i = tape.Append();
        ref var s = ref tape[i];
        var t = car.Transform;
        s.Time = time;
        s.Position = t.Position;
        s.Rotation = t.Rotation;
        s.SpeedKmh = MathF.Abs(car.Speed);
        s.LimitKmh = limitKmh;
        var lamps = DriveLamps.None;
        if (car.IsBraking) lamps |= DriveLamps.Brake;
        if (car.IndicatorLampsLit)
        {
            if (car.IndicatorsOn is IndicatorsOn.Left or IndicatorsOn.All) lamps |= DriveLamps.Left;
            if (car.IndicatorsOn is IndicatorsOn.Right or IndicatorsOn.All) lamps |= DriveLamps.Right;
        }
        s.Lamps = lamps;
        s.TrafficCount = (byte)NearestTraffic(s.Position, tape.TrafficSlots(i));

        var states = tape.LightStates(i);
        int k = 0;
        for (int l = 0; l < m_lights.Count; l++)
        {
            var light = m_lights[l];
            for (int g = 0; g < light.GroupCount && k < states.Length; g++) states[k++] = (byte)light.StateOf(g, out _);
        }
    }

    /// <summary>Writes the nearest traffic cars within reach, nearest first, and returns how many.</summary>
    private int NearestTraffic(Vector3 centre, Span<TrafficPose> slots)
    {
        var cars = m_spawner?.ActiveCars;
        if (cars is null) return 0;
        Span<int> index = stackalloc int[DriveTape.MaxTraffic];
        Span<float> distance = stackalloc float[DriveTape.MaxTraffic];
        int n = 0;
        float reach = TrafficRadius * TrafficRadius;
        for (int c = 0; c < cars.Count; c++)
        {
            var car = cars[c];
            if (!car.IsAlive() || !car.Agent.IsOnNetwork) continue;
            float d = Vector3.DistanceSquared(car.Transform.Position, centre);
            if (d > reach || (n == index.Length && d >= distance[n - 1])) continue;
            int at = n < index.Length ? n++ : n - 1;
            while (at > 0 && distance[at - 1] > d)
            {
                index[at] = index[at - 1];
                distance[at] = distance[at - 1];
                at--;
            }
            index[at] = c;
            distance[at] = d;
        }
        int written = 0;
        for (int j = 0; j < n; j++)
        {
            var car = cars[index[j]];
            int id = KnownIndex(car);
            if (id < 0) continue;
            var t = car.Transform;
            slots[written++] = new TrafficPose { Car = (short)id, Position = t.Position, Yaw = Rotations.Yaw(t.Rotation) };
        }
        return written;
    }

    private int KnownIndex(TrafficCar car)
    {
        for (int i = 0; i < m_known.Count; i++)
        {
            if (m_known[i] == car) return i;
        }
        if (m_known.Count == MaxKnownCars) return -1;
        m_known.Add(car);
        return m_known.Count - 1;
    }
}
