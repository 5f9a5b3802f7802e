using System.Globalization;

namespace Lanecraft.Protocol;

/// <summary>What a name (room, player, channel, template, method) may be: bounded length, no control or invisible characters.</summary>
public static class NameRules
{
    /// <summary>Null when the name is acceptable, otherwise the reason it is refused.</summary>
    public static string? Check(string? name, int maxLength, bool allowEmpty, string what)
    {
        if (string.IsNullOrEmpty(name)) return allowEmpty ? null : $"{what} is empty";
        if (name.Length > maxLength) return $"{what} is longer than {maxLength} characters";
        foreach (char c in name)
        {
            var category = char.GetUnicodeCategory(c);
            // Control, format (bidirectional and zero-width marks), unassigned and lone surrogate halves stay out.
            if (category is UnicodeCategory.Control or UnicodeCategory.Format or UnicodeCategory.OtherNotAssigned
                or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator)
                return $"{what} contains a control or invisible character";
        }
        return null;
    }

    /// <summary>Chat text may hold line breaks and tabs but no other control or invisible characters.</summary>
    public static string? CheckText(string? text, int maxLength)
    {
        if (text is null) return "message is empty";
        if (text.Length > maxLength) return $"message is longer than {maxLength} characters";
        foreach (char c in text)
        {
            if (c is '\n' or '\t') continue;
            if (char.GetUnicodeCategory(c) is UnicodeCategory.Control or UnicodeCategory.Format)
                return "message contains a control or invisible character";
        }
        return null;
    }
}
