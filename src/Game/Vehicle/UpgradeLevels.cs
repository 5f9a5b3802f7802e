namespace Lanecraft.Game.Vehicle;

/// <summary>The four upgrade levels of a car, 1 to 20 each.</summary>
public readonly record struct UpgradeLevels(int Engine, int Transmission, int Suspension, int Tire)
{
    public const int Min = 1;
    public const int Max = 20;

    /// <summary>A car nobody has upgraded yet.</summary>
    public static UpgradeLevels Default => new(Min, Min, Min, Min);

    /// <summary>"E,T,S,T", the form the command line takes and prints.</summary>
    public override string ToString() => $"{Engine},{Transmission},{Suspension},{Tire}";
}
