using System.Globalization;
using System.Text;
using Lanecraft.Protocol;

namespace Lanecraft.Game.Multiplayer;

/// <summary>Text that players typed, made safe to show: one line, nothing invisible. Labels showing it draw no markup.</summary>
public static class PlayerText
{
    /// <summary>Line breaks and other control characters become spaces; invisible formatting characters go.</summary>
    public static string OneLine(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        StringBuilder? clean = null;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            var category = char.GetUnicodeCategory(c);
            bool control = category is UnicodeCategory.Control or UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator;
            bool invisible = category is UnicodeCategory.Format;
            if (!control && !invisible)
            {
                clean?.Append(c);
                continue;
            }
            clean ??= new StringBuilder(text, 0, i, text.Length);
            if (control) clean.Append(' ');
        }
        return clean?.ToString() ?? text;
    }

    /// <summary>Why a typed player name cannot be used, or null when it can: the service's own rule for names players see.</summary>
    public static string? CheckName(string? name) => NameRules.CheckDisplayName(name, WireLimits.MaxNameLength, false, "the name");
}
