/*
 * Counts what the game loop's thread allocates while one client's car streams to its copy at the
 * other client. Run hosts the server, both clients and one engine in a single process, then
 * connects, creates the room, joins it and makes the car, waiting for each step because the next
 * depends on it. After a warm-up it compares the thread's allocation counter before and after the
 * measured frames; allocations on other threads are not in that figure. CarState plays both ends
 * of the stream.
 */
using System.Diagnostics;
using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Platform.Networking;
using Lanecraft.Server;

namespace Lanecraft.Bench.Net;

/// <summary>
/// The game's side in steady play: two network clients in one room, one car streaming 21 values at 30 ticks/s
/// to the other, serviced every frame at 60 frames/s. Reports the bytes the main thread allocates per frame
/// (the goal is none) and how many ticks arrived.
/// </summary>
public static class AllocBench
{
    private const string Car = "GameCars/AllocCar";

    public static int Run(int seconds)
    {
        using var host = ServerHost.StartLocal(ServeCommand.GameVersion);
        using var engine = new GameEngine();
        // Registered before anything is instantiated, since both the car and its remote copy are
        // made by this name. Listing CarState as observed is what brings it the stream ticks.
        engine.Resources.RegisterTemplate(new Template(Car, e =>
        {
            var go = new GameObject(e, "AllocCar");
            go.AddComponent<NetworkView>().ObservedComponents.Add(go.AddComponent<CarState>());
            return go;
        }));
        var settings = new NetworkSettings { Port = host.Rooms.Port, ChatPort = host.Chat.Port };
        using var ann = new NetworkClient(engine, settings) { NickName = "Ann" };
        using var ben = new NetworkClient(engine, settings) { NickName = "Ben" };
        void Frame()
        {
            ann.Service();
            ben.Service();
            engine.Step(1f / 60f);
        }
        // Keeps running frames while it waits, since the clients are serviced only there. It gives
        // up after ten seconds, and the last call to done decides, so a condition met in the final
        // frame still counts.
        bool Until(Func<bool> done)
        {
            var clock = Stopwatch.StartNew();
            while (!done() && clock.Elapsed.TotalSeconds < 10)
            {
                Frame();
                Thread.Sleep(1);
            }
            return done();
        }
        ann.ConnectUsingSettings(ServeCommand.GameVersion);
        ben.ConnectUsingSettings(ServeCommand.GameVersion);
        if (!Until(() => ann.IsConnected && ben.IsConnected)) return Fail("connect");
        ann.CreateRoom("Alloc");
        if (!Until(() => ann.InRoom)) return Fail("create");
        ben.JoinRoom("Alloc");
        if (!Until(() => ben.InRoom)) return Fail("join");
        // At 60 frames a second, 30 ticks means a send about every other frame, so the bytes per
        // frame average busy and idle frames.
        ann.SendRate = ann.SerializationRate = ben.SendRate = ben.SerializationRate = 30;
        var car = ann.Instantiate(Car, Vector3.Zero, Quaternion.Identity)!;
        NetworkView? copy = null;
        // The copy is looked up through Ben by view id, because both cars live in the same engine.
        // The condition also assigns it, so copy is set once the wait succeeds.
        if (!Until(() => (copy = ben.GetView(car.GetComponent<NetworkView>()!.ViewId)) is not null)) return Fail("instantiate");
        var remote = copy!.GetComponent<CarState>()!;

        RunFrames(Frame, 2); // warm-up: first-use allocations, pools, JIT
        int ticksBefore = remote.Read;
        long before = GC.GetAllocatedBytesForCurrentThread();
        int frames = RunFrames(Frame, seconds);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        int ticks = remote.Read - ticksBefore;
        Console.WriteLine($"alloc: {frames} frames, {ticks} ticks received, {bytes} bytes allocated on the main thread = {(double)bytes / frames:F1} bytes per frame");
        Console.WriteLine($"{{\"bench\":\"alloc\",\"frames\":{frames},\"ticks\":{ticks},\"bytes\":{bytes}}}");
        // Success means the run was completed; the byte count is only printed and does not change
        // the exit code.
        return 0;
    }

    private static int RunFrames(Action frame, int seconds)
    {
        var clock = Stopwatch.StartNew();
        long period = Stopwatch.Frequency / 60, next = Stopwatch.GetTimestamp();
        int frames = 0;
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            frame();
            frames++;
            // The due time moves on by a fixed period, not from the current time, so after a slow
            // frame the next ones run without sleeping until the pace is regained.
            next += period;
            long wait = next - Stopwatch.GetTimestamp();
            if (wait > 0) Thread.Sleep(TimeSpan.FromTicks(wait * TimeSpan.TicksPerSecond / Stopwatch.Frequency));
        }
        return frames;
    }

    private static int Fail(string step)
    {
        Console.Error.WriteLine($"alloc: the {step} step did not finish");
        return 1;
    }

    private sealed class CarState : Component, IStreamObserver
    {
        /// <summary>
        /// Ticks whose last value could be read; Run takes the difference over the measured frames.
        /// </summary>
        public int Read;
        private Vector3 m_position;

        public void OnStreamTick(NetworkStream stream, NetworkMessageInfo info)
        {
            // The sender's instance writes and the receiver's reads, so both halves must keep the
            // same types in the same order: 7 + 2 + 3 + 1 + 3 + 1 + 4 = 21 values.
            if (stream.IsWriting)
            {
                for (int i = 0; i < 7; i++) stream.Write(0.5f);
                stream.Write(3);
                stream.Write(1);
                for (int i = 0; i < 3; i++) stream.Write(false);
                stream.Write(0.9f);
                for (int i = 0; i < 3; i++) stream.Write(true);
                stream.WriteEnum(DayOfWeek.Friday);
                // Moves one unit per tick, so the stream differs from one tick to the next.
                stream.Write(m_position += Vector3.UnitZ);
                stream.Write(Quaternion.Identity);
                stream.Write(Vector3.UnitZ);
                stream.Write(false);
                return;
            }
            for (int i = 0; i < 7; i++) stream.TryRead(out float _);
            stream.TryRead(out int _);
            stream.TryRead(out int _);
            for (int i = 0; i < 3; i++) stream.TryRead(out bool _);
            stream.TryRead(out float _);
            for (int i = 0; i < 3; i++) stream.TryRead(out bool _);
            stream.TryReadEnum(out DayOfWeek _);
            stream.TryRead(out m_position);
            stream.TryRead(out Quaternion _);
            stream.TryRead(out Vector3 _);
            if (stream.TryRead(out bool _)) Read++;
        }
    }
}
