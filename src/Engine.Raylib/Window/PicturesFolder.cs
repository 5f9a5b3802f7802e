using System.Globalization;

namespace Lanecraft.Engine.Raylib.Window;

/// <summary>Where F12 screenshots go: the user's pictures folder (XDG_PICTURES_DIR on Linux), else ~/Pictures.</summary>
public static class PicturesFolder
{
    public static string Resolve()
    {
        string dir = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures);
        if (string.IsNullOrEmpty(dir)) dir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");
        return dir;
    }

    /// <summary>A new file name in the folder: lanecraft-20260131-142501.png (with a counter if taken).</summary>
    public static string NextScreenshotPath(string folder, DateTime now)
    {
        string stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string path = Path.Combine(folder, $"lanecraft-{stamp}.png");
        for (int i = 2; File.Exists(path); i++) path = Path.Combine(folder, $"lanecraft-{stamp}-{i}.png");
        return path;
    }
}
