namespace Lanecraft.App;

/// <summary>
/// A scripted run without a window (`lanecraft --headless --scenario NAME`). It prints one JSON object per
/// result line and returns 0 on success; a failure returns non-zero after saying what went wrong.
/// Every type in this assembly that implements it is offered by name.
/// </summary>
public interface IScenario
{
    string Name { get; }

    /// <summary>One line for --help, with the options it reads.</summary>
    string Summary { get; }

    int Run(ScenarioContext context);
}
