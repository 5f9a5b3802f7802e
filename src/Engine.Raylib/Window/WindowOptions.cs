namespace Lanecraft.Engine.Raylib.Window;

public sealed class WindowOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public string Title { get; init; } = "Lanecraft";

    public bool FullScreen { get; init; }

    /// <summary>Open the audio device (a screenshot run leaves it closed).</summary>
    public bool Audio { get; init; } = true;

    /// <summary>Keeps the window unseen; it still renders (screenshots, benchmarks).</summary>
    public bool Hidden { get; init; }
}
