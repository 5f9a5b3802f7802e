namespace Lanecraft.App;

/// <summary>Runs the bare engine for some frames: proves the headless path works end to end.</summary>
public sealed class EngineSmokeScenario : IScenario
{
    public string Name => "engine-smoke";

    public string Summary => "step an empty engine [--frames N] and report its clock";

    public int Run(ScenarioContext context)
    {
        int frames = context.Options.GetInt("frames", 60, 1, 1_000_000);
        using var session = context.StartSession();
        session.Host.RunFrames(frames);
        var time = session.Engine.Time;
        context.WriteResult(new { scenario = Name, frames = time.FrameCount, seconds = Math.Round(time.UnscaledTime, 3) });
        return 0;
    }
}
