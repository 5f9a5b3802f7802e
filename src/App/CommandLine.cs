using System.Globalization;

namespace Lanecraft.App;

/// <summary>The parsed command line: flags, and options with one value each ("--scenario flow").</summary>
public sealed class CommandLine
{
    // Options that take no value; everything else starting with "--" takes the next word.
    private static readonly HashSet<string> s_flags = new(StringComparer.Ordinal) { "help", "headless", "touch-controls" };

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
            if (eq > 0)
            {
                line.m_options[name[..eq]] = name[(eq + 1)..];
                continue;
            }
            if (s_flags.Contains(name))
            {
                line.m_flags.Add(name);
                continue;
            }
            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                throw new CommandLineException($"Option --{name} needs a value.");
            line.m_options[name] = args[++i];
        }
        return line;
    }

    public bool Has(string flag) => m_flags.Contains(flag) || m_options.ContainsKey(flag);

    public string? Get(string option) => m_options.TryGetValue(option, out var v) ? v : null;

    public string Get(string option, string fallback) => Get(option) ?? fallback;

    public int GetInt(string option, int fallback, int min = int.MinValue, int max = int.MaxValue)
    {
        var text = Get(option);
        if (text is null) return fallback;
        if (!int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) || v < min || v > max)
            throw new CommandLineException($"Option --{option} needs a whole number from {min} to {max}, not \"{text}\".");
        return v;
    }

    public IEnumerable<string> OptionNames => m_options.Keys.Concat(m_flags);
}

public sealed class CommandLineException(string message) : Exception(message);
