/*
 * Turns the two ad options into house ad settings: an option that is absent keeps the value
 * already in the settings, and one that is malformed or out of range ends in a
 * CommandLineException.
 */
using System.Globalization;
using Lanecraft.Platform.Ads.House;

namespace Lanecraft.App;

/// <summary>The house ad network's options: <c>--ad-failure-rate R</c> (0 to 1) and <c>--ad-delay SECONDS</c> a load takes.</summary>
public static class AdOptions
{
    public static HouseAdSettings Parse(CommandLine line, HouseAdSettings? defaults = null)
    {
        var settings = defaults ?? new HouseAdSettings();
        settings.FailureRate = Number(line, "ad-failure-rate", settings.FailureRate, 1);
        settings.LoadDelay = Number(line, "ad-delay", settings.LoadDelay, 60);
        return settings;
    }

    private static double Number(CommandLine line, string option, double fallback, double max)
    {
        var text = line.Get(option);
        if (text is null) return fallback;
        // The range test is negated so that NaN, which parses as a number but fails both
        // comparisons, is refused too.
        if (!double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) || !(v >= 0 && v <= max))
            throw new CommandLineException($"Option --{option} needs a number from 0 to {max.ToString(CultureInfo.InvariantCulture)}, not \"{text}\".");
        return v;
    }
}
