namespace Lanecraft.Engine;

/// <summary>Moves a damaged preferences file out of the way, kept under a dated name for whoever wants it back.</summary>
internal static class PrefsAside
{
    /// <summary>
    /// Renames <paramref name="path"/> and each existing <c>path + suffix</c> companion to
    /// <c>path.damaged-DATE</c> (+ the same suffix); returns the new name, or null when nothing could be moved.
    /// </summary>
    public static string? Move(string path, params string[] companionSuffixes)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        string aside = $"{path}.damaged-{stamp}";
        for (int n = 2; Taken(aside, companionSuffixes); n++) aside = $"{path}.damaged-{stamp}-{n}";
        try
        {
            if (File.Exists(path)) File.Move(path, aside);
            // The companions go with it: a stale write-ahead log left beside a fresh file would be replayed into it.
            foreach (string suffix in companionSuffixes)
                if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static bool Taken(string aside, string[] companionSuffixes)
    {
        if (File.Exists(aside)) return true;
        foreach (string suffix in companionSuffixes)
            if (File.Exists(aside + suffix)) return true;
        return false;
    }
}
