using Lanecraft.Engine;

namespace Lanecraft.Platform.Networking;

/// <summary>
/// Services a network client once per frame, from the frame updates, on an object kept across scene loads.
/// This is how the game hooks the client into the engine: <c>NetworkClientDriver.Attach(engine, client)</c> once.
/// </summary>
public sealed class NetworkClientDriver : Component
{
    public NetworkClient? Client { get; set; }

    public static NetworkClientDriver Attach(GameEngine engine, NetworkClient client)
    {
        var go = new GameObject(engine, "NetworkClient");
        engine.Scenes.KeepAcrossLoads(go);
        var driver = go.AddComponent<NetworkClientDriver>();
        driver.Client = client;
        return driver;
    }

    protected override void OnUpdate() => Client?.Service();
}
