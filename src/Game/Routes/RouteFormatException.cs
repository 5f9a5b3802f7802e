namespace Lanecraft.Game.Routes;

/// <summary>A route file that cannot be used; the message names the file and what is wrong with it.</summary>
public sealed class RouteFormatException(string file, string fault) : Exception($"{file}: {fault}")
{
    public string File { get; } = file;

    public string Fault { get; } = fault;
}
