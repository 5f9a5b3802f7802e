namespace Lanecraft.Platform.Networking;

/// <summary>The project's service settings: where the room service and the chat service are.</summary>
public sealed class NetworkSettings
{
    public string Host { get; set; } = "127.0.0.1";

    public int Port { get; set; } = 5055;

    public int ChatPort { get; set; } = 5056;

    /// <summary>The chat service's application id.</summary>
    public string ChatAppId { get; set; } = "lanecraft";

    public override string ToString() => $"{Host}:{Port}";
}
