namespace Lanecraft.App;

/// <summary>Where saves and logs live: $XDG_DATA_HOME/lanecraft (or ~/.local/share/lanecraft), unless --data-dir says otherwise.</summary>
public static class DataFolders
{
    public static string Resolve(string? overrideDir)
    {
        string dir = overrideDir is not null
            ? Path.GetFullPath(overrideDir)
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "lanecraft");
        Directory.CreateDirectory(dir);
        return dir;
    }
}
