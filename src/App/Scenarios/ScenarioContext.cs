using System.Text.Json;

namespace Lanecraft.App;

/// <summary>What a scenario gets: the command line, the data folder it may write, and the result output.</summary>
public sealed class ScenarioContext(CommandLine options, string dataDirectory, TextWriter output, TextWriter errors)
{
    private static readonly JsonSerializerOptions s_json = new() { WriteIndented = false };

    public CommandLine Options { get; } = options;

    public string DataDirectory { get; } = dataDirectory;

    public TextWriter Output { get; } = output;

    public TextWriter Errors { get; } = errors;

    /// <summary>A game engine for this run, logging to the data folder and to the error output.</summary>
    public GameSession StartSession() => new(DataDirectory, Errors);

    /// <summary>Prints one result as a single JSON line.</summary>
    public void WriteResult<T>(T result)
    {
        Output.WriteLine(JsonSerializer.Serialize(result, s_json));
        Output.Flush();
    }

    /// <summary>Says what failed and returns the failure exit code.</summary>
    public int Fail(string message)
    {
        Errors.WriteLine($"lanecraft: {message}");
        return 1;
    }
}
