using System.Globalization;
using System.Text;

namespace Lanecraft.Protocol;

/// <summary>
/// What names and chat lines may be, the same for the clients, the services and the game's name entry:
/// identifiers (templates, methods, keys) are bounded and hold no control or invisible characters; names that
/// people see (players, rooms, channels, lobbies) also need a visible letter or digit and stack at most
/// <see cref="MaxCombiningMarks"/> marks on a character; a chat line is one line of such text.
/// </summary>
public static class NameRules
{
    /// <summary>Marks one character may carry: enough for Vietnamese, Thai or Devanagari, too few to stack a tower.</summary>
    public const int MaxCombiningMarks = 3;

    /// <summary>Null when the identifier is acceptable, otherwise the reason it is refused.</summary>
    public static string? Check(string? name, int maxLength, bool allowEmpty, string what)
    {
        if (string.IsNullOrEmpty(name)) return allowEmpty ? null : $"{what} is empty";
        if (name.Length > maxLength) return $"{what} is longer than {maxLength} characters";
        return Scan(name, false, out _, out _) == Fault.None ? null : $"{what} contains a control or invisible character";
    }

    /// <summary>Null when the name may be shown to players, otherwise the reason it is refused.</summary>
    public static string? CheckDisplayName(string? name, int maxLength, bool allowEmpty, string what)
    {
        if (Check(name, maxLength, allowEmpty, what) is { } why) return why;
        if (string.IsNullOrEmpty(name)) return null;
        Scan(name, false, out bool visible, out int marks);
        if (!visible) return $"{what} needs a visible letter or digit";
        if (marks > MaxCombiningMarks) return $"{what} stacks more than {MaxCombiningMarks} marks on one character";
        return null;
    }

    /// <summary>A chat line: one line, bounded, no control or invisible characters but tabs, and no towers of marks.</summary>
    public static string? CheckText(string? text, int maxLength)
    {
        if (text is null) return "message is empty";
        if (text.Length > maxLength) return $"message is longer than {maxLength} characters";
        return Scan(text, true, out _, out int marks) switch
        {
            Fault.LineBreak => "message must be one line",
            Fault.Invisible => "message contains a control or invisible character",
            _ => marks > MaxCombiningMarks ? $"message stacks more than {MaxCombiningMarks} marks on one character" : null,
        };
    }

    private enum Fault
    {
        None,
        LineBreak,
        Invisible,
    }

    /// <summary>The first fault of the text, whether it has a visible letter or digit, and its longest run of marks.</summary>
    private static Fault Scan(string text, bool tabs, out bool visible, out int longestMarks)
    {
        visible = false;
        longestMarks = 0;
        int marks = 0;
        var rest = text.AsSpan();
        while (!rest.IsEmpty)
        {
            // A lone surrogate half is no character at all.
            if (Rune.DecodeFromUtf16(rest, out var rune, out int used) != System.Buffers.OperationStatus.Done) return Fault.Invisible;
            rest = rest[used..];
            if (tabs && rune.Value == '\t') continue;
            var category = Rune.GetUnicodeCategory(rune);
            if (rune.Value is '\n' or '\r' or '\u0085' || category is UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
                return Fault.LineBreak;
            // Control, format (bidirectional and zero-width marks), unassigned and never-assigned (U+FFFF) stay out.
            if (category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.OtherNotAssigned)
                return Fault.Invisible;
            if (category is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark)
            {
                longestMarks = Math.Max(longestMarks, ++marks);
                continue;
            }
            marks = 0;
            if (Rune.IsLetterOrDigit(rune) && !IsFiller(rune.Value)) visible = true;
        }
        return Fault.None;
    }

    /// <summary>Letters that draw nothing: the Hangul fillers.</summary>
    private static bool IsFiller(int c) => c is 0x115F or 0x1160 or 0x3164 or 0xFFA0;
}
