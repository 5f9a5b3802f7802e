namespace Lanecraft.Platform.Networking;

/// <summary>What a receiver learns with a room call or a stream tick: who sent it (stamped by the service), when, and through which view.</summary>
public readonly record struct NetworkMessageInfo(NetworkPlayer? Sender, double Timestamp, NetworkView View);

/// <summary>Marks a method that room calls may run. Only marked methods can be called from the network.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class NetworkCallAttribute : Attribute;

/// <summary>A component whose state a view streams every network tick: written on the owner's device, read in the same order on the others.</summary>
public interface IStreamObserver
{
    void OnStreamTick(NetworkStream stream, NetworkMessageInfo info);
}

/// <summary>How a view's observed components are streamed.</summary>
public enum ViewSynchronization
{
    Off,
    Unreliable,
}
