/*
 * Reads one image file through PngSummary and passes it when it has enough distinct colours and a
 * middling mean brightness. The measured figures are written out whenever the file could be read,
 * so a failed check still shows its numbers.
 */
namespace Lanecraft.App;

/// <summary>Checks that a saved frame shows something: enough colours and neither black nor white.</summary>
public sealed class ScreenshotCheckScenario : IScenario
{
    public string Name => "screenshot-check";

    public string Summary => "check a saved frame is not blank --file FILE [--min-colours N]";

    public int Run(ScenarioContext context)
    {
        string file = context.Options.Get("file") ?? throw new CommandLineException("screenshot-check needs --file FILE.");
        int minColours = context.Options.GetInt("min-colours", 200, 1, 1 << 24);
        PngSummary summary;
        try
        {
            summary = PngSummary.Read(file);
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            // Only read errors, refused access and malformed data become a failed run with a
            // message; other exceptions pass through to the caller.
            return context.Fail($"cannot read {file}: {e.Message}");
        }
        // Both tests must hold, and the brightness bounds themselves are excluded: a frame with
        // 500 colours but a mean of 0.02 still fails as too dark.
        bool ok = summary.DistinctColours >= minColours && summary.MeanBrightness is > 0.03 and < 0.97;
        context.WriteResult(new
        {
            file,
            width = summary.Width,
            height = summary.Height,
            colours = summary.DistinctColours,
            brightness = Math.Round(summary.MeanBrightness, 3),
            ok,
        });
        return ok ? 0 : context.Fail($"{file} looks blank ({summary.DistinctColours} colours, brightness {summary.MeanBrightness:0.###}).");
    }
}
