/*
 * Turns the argument list into flags and option values in one pass, then hands them out by name.
 * Parse checks names against the two known sets and throws at the first bad argument, so an
 * instance that comes back holds known names only. Values stay text until a getter converts or
 * checks them, which means a malformed number is reported when it is read, not while parsing. Both
 * stages report through CommandLineException.
 */
using System.Globalization;

namespace Lanecraft.App;

/// <summary>The parsed command line: flags, and options with one value each ("--scenario flow").</summary>
public sealed class CommandLine
{
    // Every option the game knows. A new option is one more name here; an unknown one is an error, not ignored.
    private static readonly HashSet<string> s_flags = new(StringComparer.Ordinal) { "help", "headless", "touch-controls" };

    private static readonly HashSet<string> s_options = new(StringComparer.Ordinal)
    {
        "scenario", "data-dir", "frames", "scene", "screenshot", "width", "height", "hour", "quality", "render-scale",
        "level", "controls", "keys", "every", "route", "driver", "shot", "car", "upgrades", "file", "min-colours",
        "view", "step", "traffic", "max-seconds", "after-frames", "drive-frames", "stored", "levels", "give-gold", "give-xp",
        "shots", "menu-seconds", "wav", "look", "seconds", "report", "replay-of", "take-over-after",
        "server", "player", "paint", "drive-seconds", "ad-failure-rate", "ad-delay",
    };

    private readonly Dictionary<string, string> m_options = new(StringComparer.Ordinal);
    private readonly HashSet<string> m_flags = new(StringComparer.Ordinal);

    private CommandLine() { }

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var line = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
                throw new CommandLineException($"Unexpected argument \"{arg}\". Options start with --; see --help.");
            string name = arg[2..];
            int eq = name.IndexOf('=');
            // The test is for above 0, not -1, so "--=x" is not taken as an option with an empty
            // name; it falls through to Known, which refuses it.
            if (eq > 0)
            {
                // The text is split at the first equals sign, so the value may hold more of them
                // or be empty. Storing by index lets a repeated option replace the earlier value.
                line.m_options[Known(name[..eq])] = name[(eq + 1)..];
                continue;
            }
            if (s_flags.Contains(Known(name)))
            {
                line.m_flags.Add(name);
                continue;
            }
            // A value that itself begins with two dashes is taken for the next option, so it has
            // to be written as --name=value. A single dash is fine: "--hour -3" passes here.
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                throw new CommandLineException($"Option --{name} needs a value.");
            line.m_options[name] = args[++i];
        }
        return line;
    }

    /// <summary>Every option and flag the game knows, by name without the dashes.</summary>
    public static IEnumerable<string> KnownNames => s_flags.Concat(s_options);

    private static string Known(string name) =>
        s_flags.Contains(name) || s_options.Contains(name) ? name : throw new CommandLineException($"Unknown option --{name}; see --help for the options.");

    /// <summary>
    /// Looks in both collections, because a flag written with a value, as in --headless=1, is
    /// stored among the options.
    /// </summary>
    public bool Has(string flag) => m_flags.Contains(flag) || m_options.ContainsKey(flag);

    public string? Get(string option) => m_options.TryGetValue(option, out var v) ? v : null;

    public string Get(string option, string fallback) => Get(option) ?? fallback;

    public int GetInt(string option, int fallback, int min = int.MinValue, int max = int.MaxValue)
    {
        var text = Get(option);
        if (text is null) return fallback;
        // An absent option returns its fallback before this point, so the fallback is not held to
        // min and max.
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) || v < min || v > max)
            throw new CommandLineException($"Option --{option} needs a whole number from {min} to {max}, not \"{text}\".");
        return v;
    }

    /// <summary>The option's value, which must be one of <paramref name="valid"/>; <paramref name="what"/> names such a value ("city").</summary>
    public string? GetChoice(string option, IReadOnlyCollection<string> valid, string what)
    {
        var text = Get(option);
        // Null passes through unchecked, so the caller can tell an absent option from a chosen
        // one.
        if (text is null || valid.Contains(text)) return text;
        throw new CommandLineException($"Option --{option} names no {what}: \"{text}\". Choose one of: {string.Join(", ", valid)}.");
    }
}

public sealed class CommandLineException(string message) : Exception(message);
