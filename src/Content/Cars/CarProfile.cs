namespace Lanecraft.Content.Cars;

/// <summary>The kind of body a car is drawn with; each has its own silhouette.</summary>
public enum CarBody
{
    Sedan,
    Hatch,
    Compact,
    Police,
    Pickup,
    Suv,
    Van,
    Sport,
}

/// <summary>
/// One point of a body's side profile, at <see cref="U"/> along the body (0 the tail, 1 the nose): the top
/// of the lower body against the belt line, its bottom against the floor, and its half width against the car's.
/// </summary>
internal readonly record struct ProfileKey(float U, float Top, float Bottom, float Width);

/// <summary>
/// How a kind of body is drawn: its side profile, where the cabin stands (the rear window's foot D, the roof's
/// ends C and B, the windscreen's foot A, all along the body), the side windows and door lines as fractions
/// of the cabin's side from its rear, and the extras that make the silhouette.
/// </summary>
internal sealed record CarProfile(
    ProfileKey[] Keys,
    float CabinD,
    float CabinC,
    float CabinB,
    float CabinA,
    (float From, float To)[] Windows,
    float[] Doors)
{
    /// <summary>Black plastic bumpers front and back (trucks and vans) rather than painted ones.</summary>
    public bool ChunkyBumpers { get; init; }

    /// <summary>The open load bed behind the cab, up to this fraction of the body.</summary>
    public float BedTo { get; init; }

    public bool RoofRails { get; init; }

    /// <summary>How far in from the body's side the cabin stands (vans and SUVs carry it almost flush).</summary>
    public float CabinInset { get; init; } = 0.12f;

    /// <summary>How much higher (or lower) the drawn roof stands than the car's measured one.</summary>
    public float RoofLift { get; init; }

    public bool Spoiler { get; init; }

    /// <summary>Tail lamps stand upright at the rear corners (pickup, van, SUV).</summary>
    public bool UprightTailLamps { get; init; }

    /// <summary>Two rear doors with a window each instead of a rear window.</summary>
    public bool RearDoors { get; init; }

    public static CarProfile For(CarBody body) => body switch
    {
        CarBody.Hatch => Hatch,
        CarBody.Compact => Compact,
        CarBody.Police => Police,
        CarBody.Pickup => Pickup,
        CarBody.Suv => Suv,
        CarBody.Van => Van,
        CarBody.Sport => Sport,
        _ => Sedan,
    };

    private static readonly CarProfile Sedan = new(
        [new(0f, -0.12f, 0.14f, 0.88f), new(0.03f, -0.03f, 0.04f, 0.95f), new(0.07f, 0f, 0f, 0.965f), new(0.22f, 0.02f, 0f, 0.97f),
         new(0.68f, 0f, 0f, 0.97f), new(0.93f, -0.09f, 0f, 0.955f), new(0.975f, -0.14f, 0.04f, 0.92f), new(1f, -0.22f, 0.12f, 0.84f)],
        0.22f, 0.35f, 0.57f, 0.69f, [(0.07f, 0.47f), (0.52f, 0.93f)], [0.06f, 0.495f, 0.97f]);

    private static readonly CarProfile Police = Sedan with { CabinD = 0.21f, CabinC = 0.34f, CabinB = 0.56f, CabinA = 0.68f };

    private static readonly CarProfile Hatch = new(
        [new(0f, -0.1f, 0.12f, 0.9f), new(0.03f, -0.02f, 0.03f, 0.955f), new(0.08f, 0f, 0f, 0.965f), new(0.7f, 0f, 0f, 0.965f),
         new(0.94f, -0.08f, 0f, 0.95f), new(0.98f, -0.13f, 0.04f, 0.91f), new(1f, -0.2f, 0.11f, 0.84f)],
        0.035f, 0.17f, 0.56f, 0.7f, [(0.12f, 0.36f), (0.4f, 0.94f)], [0.38f, 0.97f])
    { RoofLift = -0.03f };

    private static readonly CarProfile Compact = new(
        [new(0f, -0.08f, 0.12f, 0.9f), new(0.03f, -0.01f, 0.03f, 0.955f), new(0.08f, 0f, 0f, 0.965f), new(0.76f, 0f, 0f, 0.965f),
         new(0.95f, -0.1f, 0f, 0.95f), new(0.985f, -0.16f, 0.04f, 0.9f), new(1f, -0.22f, 0.11f, 0.84f)],
        0.03f, 0.08f, 0.6f, 0.77f, [(0.06f, 0.3f), (0.34f, 0.64f), (0.68f, 0.95f)], [0.32f, 0.66f, 0.97f])
    { RoofLift = 0.08f };

    private static readonly CarProfile Pickup = new(
        [new(0f, -0.34f, 0.08f, 0.95f), new(0.415f, -0.34f, 0f, 0.97f), new(0.425f, 0f, 0f, 0.97f), new(0.72f, 0f, 0f, 0.97f),
         new(0.95f, -0.04f, 0f, 0.96f), new(0.985f, -0.1f, 0.03f, 0.93f), new(1f, -0.16f, 0.08f, 0.88f)],
        0.43f, 0.45f, 0.62f, 0.72f, [(0.08f, 0.92f)], [0.03f, 0.97f])
    { ChunkyBumpers = true, BedTo = 0.42f, UprightTailLamps = true, CabinInset = 0.08f };

    private static readonly CarProfile Suv = new(
        [new(0f, -0.06f, 0.12f, 0.93f), new(0.025f, 0f, 0.03f, 0.965f), new(0.72f, 0f, 0f, 0.97f), new(0.95f, -0.05f, 0f, 0.96f),
         new(0.985f, -0.1f, 0.04f, 0.93f), new(1f, -0.17f, 0.1f, 0.87f)],
        0.02f, 0.06f, 0.6f, 0.72f, [(0.04f, 0.27f), (0.31f, 0.6f), (0.64f, 0.94f)], [0.29f, 0.62f, 0.97f])
    { ChunkyBumpers = true, RoofRails = true, UprightTailLamps = true, CabinInset = 0.08f };

    private static readonly CarProfile Van = new(
        [new(0f, -0.02f, 0.1f, 0.95f), new(0.02f, 0f, 0.02f, 0.97f), new(0.84f, 0f, 0f, 0.97f), new(0.96f, -0.08f, 0f, 0.96f),
         new(0.99f, -0.16f, 0.04f, 0.92f), new(1f, -0.22f, 0.1f, 0.88f)],
        0.005f, 0.01f, 0.74f, 0.845f, [(0.8f, 0.95f)], [0.47f, 0.76f, 0.78f, 0.97f])
    { ChunkyBumpers = true, UprightTailLamps = true, RearDoors = true, CabinInset = 0.05f };

    private static readonly CarProfile Sport = new(
        [new(0f, -0.08f, 0.1f, 0.9f), new(0.03f, 0f, 0.02f, 0.97f), new(0.12f, 0.04f, 0f, 1f), new(0.3f, 0.05f, 0f, 0.98f),
         new(0.5f, 0.02f, 0f, 0.955f), new(0.66f, 0f, 0f, 0.96f), new(0.9f, -0.12f, 0f, 0.96f), new(0.97f, -0.2f, 0.02f, 0.93f),
         new(1f, -0.27f, 0.08f, 0.85f)],
        0.12f, 0.33f, 0.52f, 0.66f, [(0.28f, 0.92f)], [0.3f, 0.96f])
    { Spoiler = true };
}
