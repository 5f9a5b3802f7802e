using System.Globalization;
using Lanecraft.Engine.Input;

namespace Lanecraft.App.Window;

/// <summary>
/// Keys held over frame ranges of a screenshot run (<c>--keys "Space@30-33,Up@60-400,Down@400-520"</c>: each key
/// from its first frame up to, not including, its last), laid over the real keyboard after every poll.
/// </summary>
public sealed class ScriptedKeys
{
    private readonly List<(Key Key, int From, int To)> m_holds;
    private int m_frame;

    private ScriptedKeys(List<(Key, int, int)> holds) => m_holds = holds;

    public static ScriptedKeys Parse(string text)
    {
        var holds = new List<(Key, int, int)>();
        foreach (string entry in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int at = entry.IndexOf('@');
            int dash = at < 0 ? -1 : entry.IndexOf('-', at);
            if (at <= 0 || dash < 0
                || !Enum.TryParse(entry[..at], ignoreCase: true, out Key key) || key == Key.None
                || !int.TryParse(entry[(at + 1)..dash], NumberStyles.None, CultureInfo.InvariantCulture, out int from)
                || !int.TryParse(entry[(dash + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int to)
                || to <= from)
                throw new CommandLineException($"Option --keys takes KEY@FROM-TO frame ranges separated by commas, not \"{entry}\".");
            holds.Add((key, from, to));
        }
        return new ScriptedKeys(holds);
    }

    /// <summary>After the frame's poll: holds the keys whose range covers this frame, lets go of those that just ended.</summary>
    public void Apply(InputSystem input)
    {
        foreach (var (key, from, to) in m_holds)
        {
            if (m_frame >= from && m_frame < to) input.SetKey(key, true);
            else if (m_frame == to) input.SetKey(key, false);
        }
        m_frame++;
    }
}
