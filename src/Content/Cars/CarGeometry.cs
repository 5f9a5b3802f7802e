using System.Numerics;

namespace Lanecraft.Content.Cars;

/// <summary>
/// A car's body worked out in its own space (origin at the centre of mass, +Z forward, +X right): the lower
/// body's cross-section at any point along it, with the wheel arches cut round the wheels and the wings
/// flared over them, and the cabin's three rings (foot, shoulder, roof).
/// </summary>
internal sealed class CarGeometry
{
    private const float ArchGap = 0.07f;

    public CarGeometry(CarEntry car, float wheelY)
    {
        Car = car;
        Profile = CarProfile.For(car.Shape.Body);
        var s = car.Shape;
        Ground = -car.CgHeight;
        Floor = Ground + s.Floor;
        Belt = Ground + s.BeltLine;
        Roof = Ground + s.Roof + Profile.RoofLift;
        HalfWidth = s.Width / 2f;
        float toFront = car.Wheelbase * (1f - car.FrontWeight);
        float toRear = car.Wheelbase - toFront;
        float bodyZ = (toFront - toRear) * 0.5f;
        Rear = bodyZ - s.Length / 2f;
        Front = bodyZ + s.Length / 2f;
        FrontAxle = toFront;
        RearAxle = -toRear;
        WheelY = wheelY;
        ArchRadius = car.WheelRadius + ArchGap;

        CabinFoot = MathF.Max(Top(Z(Profile.CabinA)), Top(Z(Profile.CabinD))) - 0.01f;
        float foot = HalfWidth * 0.965f - Profile.CabinInset;
        float top = foot * s.CabinTaper;
        const float shoulderAt = 0.84f;
        CabinShoulder = CabinFoot + (Roof - CabinFoot) * shoulderAt;
        float zA = Z(Profile.CabinA), zB = Z(Profile.CabinB), zC = Z(Profile.CabinC), zD = Z(Profile.CabinD);
        CabinFootRing = Rect(foot, CabinFoot, zD, zA);
        CabinShoulderRing = Rect(foot + (top - foot) * shoulderAt + 0.02f, CabinShoulder, zD + (zC - zD) * shoulderAt - 0.02f, zA + (zB - zA) * shoulderAt + 0.03f);
        CabinRoofRing = Rect(top - 0.04f, Roof, zC + 0.06f, zB - 0.08f);
    }

    public CarEntry Car { get; }

    public CarProfile Profile { get; }

    public float Ground { get; }

    public float Floor { get; }

    public float Belt { get; }

    public float Roof { get; }

    public float HalfWidth { get; }

    /// <summary>The body's tail and nose along Z.</summary>
    public float Rear { get; }

    public float Front { get; }

    public float FrontAxle { get; }

    public float RearAxle { get; }

    /// <summary>The height of the wheels' centres as the car stands.</summary>
    public float WheelY { get; }

    public float ArchRadius { get; }

    public float CabinFoot { get; }

    public float CabinShoulder { get; }

    /// <summary>Rings of four corners: rear-left, rear-right, front-right, front-left.</summary>
    public Vector3[] CabinFootRing { get; }

    public Vector3[] CabinShoulderRing { get; }

    public Vector3[] CabinRoofRing { get; }

    /// <summary>Z of a point <paramref name="u"/> along the body (0 the tail, 1 the nose).</summary>
    public float Z(float u) => Rear + (Front - Rear) * u;

    /// <summary>The top of the lower body (bonnet, waist, boot) at z.</summary>
    public float Top(float z) => Belt + Sample(z, static k => k.Top);

    /// <summary>The bottom of the lower body at z: the floor, raised over the wheels.</summary>
    public float Bottom(float z)
    {
        float y = Floor + Sample(z, static k => k.Bottom);
        foreach (float axle in (ReadOnlySpan<float>)[FrontAxle, RearAxle])
        {
            float d = z - axle;
            if (MathF.Abs(d) < ArchRadius) y = MathF.Max(y, WheelY + MathF.Sqrt(ArchRadius * ArchRadius - d * d));
        }
        return MathF.Min(y, Top(z) - 0.04f);
    }

    /// <summary>The half width of the lower body at z, the wings flared out over the wheels.</summary>
    public float Half(float z)
    {
        float w = Sample(z, static k => k.Width);
        foreach (float axle in (ReadOnlySpan<float>)[FrontAxle, RearAxle])
        {
            float d = MathF.Abs(z - axle) / ArchRadius;
            if (d < 1.6f) w = MathF.Max(w, 1f - 0.035f * MathF.Max(0f, d - 1f) / 0.6f);
        }
        return HalfWidth * MathF.Min(w, Sample(z, static k => k.Width) + 0.04f);
    }

    /// <summary>The shoulder's rounding at z: how far the side's top edge is pulled in and down.</summary>
    public float Chamfer(float z) => MathF.Min(0.09f, 0.35f * (Top(z) - Bottom(z)));

    /// <summary>The lower body's cross-section at z: eight points round it, from the bottom left up and over.</summary>
    public Vector3[] Ring(float z)
    {
        float top = Top(z), bottom = Bottom(z), hw = Half(z), c = Chamfer(z);
        float low = bottom + MathF.Min(0.07f, 0.25f * (top - bottom));
        return
        [
            new(-hw + 0.06f, bottom, z), new(-hw, low, z), new(-hw, top - c, z), new(-hw + c, top, z),
            new(hw - c, top, z), new(hw, top - c, z), new(hw, low, z), new(hw - 0.06f, bottom, z),
        ];
    }

    /// <summary>Where the lower body is cut into cross-sections: the profile's points and a fan round each arch.</summary>
    public List<float> Stations()
    {
        var list = new List<float>();
        foreach (var k in Profile.Keys) list.Add(Z(k.U));
        foreach (float axle in (ReadOnlySpan<float>)[FrontAxle, RearAxle])
        {
            foreach (float f in (ReadOnlySpan<float>)[-1.6f, -1.03f, -0.99f, -0.9f, -0.7f, -0.4f, 0f, 0.4f, 0.7f, 0.9f, 0.99f, 1.03f, 1.6f])
                list.Add(axle + f * ArchRadius);
        }
        list.RemoveAll(z => z < Rear || z > Front);
        list.Sort();
        for (int i = list.Count - 1; i > 0; i--)
        {
            if (list[i] - list[i - 1] < 0.005f) list.RemoveAt(i);
        }
        return list;
    }

    private float Sample(float z, Func<ProfileKey, float> value)
    {
        var keys = Profile.Keys;
        float u = (z - Rear) / (Front - Rear);
        if (u <= keys[0].U) return value(keys[0]);
        for (int i = 1; i < keys.Length; i++)
        {
            if (u > keys[i].U) continue;
            float t = (u - keys[i - 1].U) / MathF.Max(keys[i].U - keys[i - 1].U, 1e-5f);
            return value(keys[i - 1]) + (value(keys[i]) - value(keys[i - 1])) * t;
        }
        return value(keys[^1]);
    }

    private static Vector3[] Rect(float halfWidth, float y, float rear, float front) =>
        [new(-halfWidth, y, rear), new(halfWidth, y, rear), new(halfWidth, y, front), new(-halfWidth, y, front)];
}
