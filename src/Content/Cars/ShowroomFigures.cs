using System.Globalization;

namespace Lanecraft.Content.Cars;

/// <summary>The figures the showroom shows beside a car, and the texts it shows them with.</summary>
public readonly record struct ShowroomFigures(float ZeroTo100, float TopSpeed, float Brake100To0)
{
    public const string Unknown = "—";

    /// <summary>Seconds from 0 to 100 km/h, as "9.8 s".</summary>
    public string ZeroTo100Text => Format(ZeroTo100, "0.0", " s");

    /// <summary>Top speed, as "174 km/h".</summary>
    public string TopSpeedText => Format(TopSpeed, "0", " km/h");

    /// <summary>Braking distance from 100 km/h, as "45.8 m".</summary>
    public string Brake100To0Text => Format(Brake100To0, "0.0", " m");

    private static string Format(float value, string format, string unit) =>
        float.IsFinite(value) ? value.ToString(format, CultureInfo.InvariantCulture) + unit : Unknown;
}
