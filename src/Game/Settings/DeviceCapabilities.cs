using System.Globalization;
using Lanecraft.Engine;

namespace Lanecraft.Game.Settings;

/// <summary>
/// What the machine tells about itself for the graphics grade: memory, the shader level of its GL version
/// (50 = shader model 5.0) and graphics memory. The window host registers one under <see cref="ResourceName"/>
/// once its GL context exists; without it (headless, or before the window) the numbers are guesses, as
/// <see cref="Guessed"/> says.
/// </summary>
public sealed record DeviceCapabilities(int SystemMemoryMB, int ShaderLevel, int GraphicsMemoryMB, string Guessed)
{
    public const string ResourceName = "DeviceCapabilities";

    /// <summary>Shader level taken when no GL context has been seen: GL 3.3, what every desktop of the last decade offers.</summary>
    public const int GuessedShaderLevel = 40;

    /// <summary>Graphics memory taken when the driver does not tell: a typical share of an integrated chip.</summary>
    public const int GuessedGraphicsMemoryMB = 1024;

    /// <summary>The host's report if it registered one, else this machine's memory with guesses for the rest.</summary>
    public static DeviceCapabilities Find(GameEngine? engine) =>
        engine?.Resources.Load<DeviceCapabilities>(ResourceName) ?? Probe(null, null);

    /// <summary>Reads the memory from the machine; <paramref name="glVersion"/> is the driver's GL version text ("4.5 (Core Profile) Mesa 24.2").</summary>
    public static DeviceCapabilities Probe(string? glVersion, int? graphicsMemoryMB)
    {
        var guessed = new List<string>();
        int shaderLevel = ShaderLevelOf(glVersion);
        if (shaderLevel < 0)
        {
            shaderLevel = GuessedShaderLevel;
            guessed.Add("shader level");
        }
        int graphics = graphicsMemoryMB is > 0 ? graphicsMemoryMB.Value : GuessedGraphicsMemoryMB;
        if (graphicsMemoryMB is not > 0) guessed.Add("graphics memory");
        return new DeviceCapabilities(ReadSystemMemoryMB(), shaderLevel, graphics, string.Join(", ", guessed));
    }

    /// <summary>GL 4.x is shader model 5.0 (50); 3.2 and 3.3 are 4.0 (40); 3.0 and 3.1 are 35; 2.x is 30; -1 when unreadable.</summary>
    public static int ShaderLevelOf(string? glVersion)
    {
        if (string.IsNullOrWhiteSpace(glVersion)) return -1;
        var text = glVersion.AsSpan().Trim();
        int space = text.IndexOf(' ');
        if (space > 0) text = text[..space];
        int dot = text.IndexOf('.');
        if (dot <= 0
            || !int.TryParse(text[..dot], NumberStyles.None, CultureInfo.InvariantCulture, out int major)
            || !int.TryParse(TakeDigits(text[(dot + 1)..]), NumberStyles.None, CultureInfo.InvariantCulture, out int minor))
            return -1;
        return major switch
        {
            >= 4 => 50,
            3 => minor >= 2 ? 40 : 35,
            2 => 30,
            _ => 20,
        };
    }

    private static ReadOnlySpan<char> TakeDigits(ReadOnlySpan<char> s)
    {
        int n = 0;
        while (n < s.Length && char.IsAsciiDigit(s[n])) n++;
        return s[..n];
    }

    private static int ReadSystemMemoryMB()
    {
        // The physical memory the runtime may use (a container's limit where there is one).
        long bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        return (int)Math.Min(int.MaxValue, bytes / (1024 * 1024));
    }
}
