/*
 * Supplies the engine objects that online tests send calls and streams through. Register adds a
 * car template whose NetworkView observes a CarStream and which also carries a CallLog; SceneView
 * builds a CallLog behind a view number given by the caller. The writing and reading halves of
 * CarStream must keep the same values in the same order, because the reader takes them by position
 * and type.
 */
using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Platform.Networking;

namespace Lanecraft.OnlineKit;

/// <summary>Keeps the room calls its object received: text, sender and time stamp, in arrival order.</summary>
public sealed class CallLog : Component
{
    public List<(string Text, int Sender, double Time)> Calls { get; } = new();

    /// <summary>
    /// A call that has no sender is logged with actor number 0.
    /// </summary>
    [NetworkCall]
    public void Note(string text, NetworkMessageInfo info) => Calls.Add((text, info.Sender?.ActorNumber ?? 0, info.Timestamp));

    // Not marked: the network must never be able to run it.
    public void Unmarked(string text) => Calls.Add(("unmarked " + text, 0, 0));
}

/// <summary>A car-like stream of 21 values (seven floats, two ints, booleans, a vector, a rotation, an enumeration) per tick.</summary>
public sealed class CarStream : Component, IStreamObserver
{
    public float Gas;
    public int Gear;
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;
    public Indicator Indicators;
    public bool Siren;

    public int TicksRead { get; private set; }

    public int TicksWritten { get; private set; }

    public List<float> GasRead { get; } = new();

    /// <summary>
    /// The order is seven floats, two ints, three booleans, a float, three booleans, the
    /// enumeration, position, rotation, a fixed vector and Siren: 21 values. A value added to one
    /// half must be added at the same place in the other.
    /// </summary>
    public void OnStreamTick(NetworkStream stream, NetworkMessageInfo info)
    {
        if (stream.IsWriting)
        {
            // With Gas at 2 this sends 2 to 8; the reader keeps the first and discards the other
            // six.
            for (int i = 0; i < 7; i++) stream.Write(Gas + i);
            stream.Write(Gear);
            stream.Write(1);
            stream.Write(false);
            stream.Write(true);
            stream.Write(false);
            stream.Write(0.75f);
            stream.Write(true);
            stream.Write(false);
            stream.Write(false);
            stream.WriteEnum(Indicators);
            stream.Write(Position);
            stream.Write(Rotation);
            stream.Write(Vector3.UnitZ);
            stream.Write(Siren);
            TicksWritten++;
            return;
        }
        // A tick with nothing to read ends here and is not counted.
        if (!stream.TryRead(out float gas)) return;
        // Filler values are still read, since skipping them would leave the next read on the wrong
        // value.
        for (int i = 1; i < 7; i++) stream.TryRead(out float _);
        if (!stream.TryRead(out int gear)) return;
        stream.TryRead(out int _);
        for (int i = 0; i < 3; i++) stream.TryRead(out bool _);
        stream.TryRead(out float _);
        for (int i = 0; i < 3; i++) stream.TryRead(out bool _);
        if (!stream.TryReadEnum(out Indicator indicators) || !stream.TryRead(out Vector3 position) || !stream.TryRead(out Quaternion rotation)) return;
        stream.TryRead(out Vector3 _);
        if (!stream.TryRead(out bool siren)) return;
        // Fields change only after the checked reads have succeeded, so a tick cut short leaves
        // the previous state and the counters untouched.
        Gas = gas;
        Gear = gear;
        Indicators = indicators;
        Position = position;
        Rotation = rotation;
        Siren = siren;
        GasRead.Add(gas);
        TicksRead++;
    }
}

public enum Indicator
{
    Off,
    Right,
    Left,
    All,
}

public static class TestTemplates
{
    public const string Car = "GameCars/TestCar";

    public static void Register(GameEngine engine) => engine.Resources.RegisterTemplate(new Template(Car, e =>
    {
        var go = new GameObject(e, "TestCar");
        var view = go.AddComponent<NetworkView>();
        view.ObservedComponents.Add(go.AddComponent<CarStream>());
        go.AddComponent<CallLog>();
        return go;
    }));

    /// <summary>One device's copy of a scene object with a fixed view number, like the chat or a coin.</summary>
    public static CallLog SceneView(GameEngine engine, NetworkClient client, int viewId)
    {
        var go = new GameObject(engine, "SceneView" + viewId);
        // Kept inactive while it is put together, so that the view has its number and client
        // before the object becomes active.
        go.SetActive(false);
        var view = go.AddComponent<NetworkView>();
        view.ViewId = viewId;
        view.Client = client;
        var log = go.AddComponent<CallLog>();
        go.SetActive(true);
        return log;
    }
}
