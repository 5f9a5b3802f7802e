/*
 * Checks online play by running the services and three clients in one process, on one thread and
 * one engine. Play goes through the steps in order, each building on the room, car or property
 * left by those before. Most steps go through Timed, which performs an action, lets Pump run
 * clients and engine until a condition holds, and passes the outcome to Report. Report writes the
 * line and folds the outcome into m_ok, which becomes the exit code. SmokeStream and SmokeCalls
 * sit on the test car and record what reached each copy.
 */
using System.Diagnostics;
using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Platform.Networking;
using Lanecraft.Protocol;

namespace Lanecraft.App;

/// <summary>
/// Online play end to end inside one process: the services on free loopback ports, two players in a room, a
/// property, a kept room call, streamed ticks, and a third player who joins late and must see all of it.
/// One JSON line per step with its outcome and the measured round trip.
/// </summary>
public sealed class OnlineSmokeScenario : IScenario
{
    private const string CarTemplate = "GameCars/SmokeCar";
    /// <summary>
    /// Applies to each step separately, not to the whole run.
    /// </summary>
    private const int StepTimeoutMs = 5000;

    public string Name => "online-smoke";

    public string Summary => "start the services in-process, play a room with three clients and report each step";

    public int Run(ScenarioContext context)
    {
        using var engine = new GameEngine();
        engine.Log.MinimumLevel = LogLevel.Warning;
        engine.Log.AddSink((level, text) => context.Errors.WriteLine($"[{level}] {text}"));
        // The factory runs for every copy of the car, the owner's and the remote ones alike, so
        // each has a view that observes its own stream and call recorder. It must be registered
        // before a client instantiates the template.
        engine.Resources.RegisterTemplate(new Template(CarTemplate, e =>
        {
            var go = new GameObject(e, "SmokeCar");
            var view = go.AddComponent<NetworkView>();
            view.ObservedComponents.Add(go.AddComponent<SmokeStream>());
            go.AddComponent<SmokeCalls>();
            return go;
        }));
        var run = new Session(engine, context);
        // The session is disposed even if a step throws, and before the engine its clients use.
        try
        {
            return run.Play() ? 0 : 1;
        }
        finally
        {
            run.Dispose();
        }
    }

    private sealed class Session(GameEngine engine, ScenarioContext context) : IDisposable
    {
        private readonly List<NetworkClient> m_clients = new();
        private LocalOnline? m_online;
        /// <summary>
        /// Starts true and is only ever and-ed with outcomes, so one failed step fails the run even
        /// if later ones succeed.
        /// </summary>
        private bool m_ok = true;

        public bool Play()
        {
            var clock = Stopwatch.StartNew();
            m_online = LocalOnline.Start();
            Report("start-services", true, clock.Elapsed.TotalMilliseconds, new { roomPort = m_online.Host.Rooms.Port, chatPort = m_online.Host.Chat.Port, version = LocalOnline.GameVersion });

            var ann = Connect("connect-first", "Ann");
            var ben = Connect("connect-second", "Ben");
            // Without both clients the later steps have nothing to work with, so the run stops
            // here. Most later failures are recorded and the run goes on.
            if (ann is null || ben is null) return false;

            Timed("create-room", () => ann.CreateRoom("Smoke", new RoomOptions { MaxPlayers = 8, PublishUserId = true }), () => ann.InRoom,
                () => new { room = ann.CurrentRoom?.Name, actor = ann.LocalPlayer?.ActorNumber, master = ann.IsMasterClient });
            // Waits for both sides: Ben must be in the room and Ann must have seen the count reach
            // 2.
            Timed("join-room", () => ben.JoinRoom("Smoke"), () => ben.InRoom && ann.CurrentRoom?.PlayerCount == 2,
                () => new { players = ben.CurrentRoom?.PlayerCount, actor = ben.LocalPlayer?.ActorNumber });

            var red = new Color(1, 0, 0, 1);
            // Ann made the room and is looked up as actor 1. The step passes when Ben's copy of
            // her properties holds an equal colour, not when Ann's own does.
            Timed("set-property", () => ann.LocalPlayer!.SetCustomProperties(new Dictionary<string, object?> { ["MainColor"] = red, ["camber0"] = 1.5f }),
                () => Equals(ben.CurrentRoom?.GetPlayer(1)?.CustomProperties.GetValueOrDefault("MainColor"), red),
                () => new { key = "MainColor", seenBy = "Ben" });

            ann.SendRate = ann.SerializationRate = 30;
            var car = ann.Instantiate(CarTemplate, new Vector3(0, 0.5f, 0), Quaternion.Identity);
            if (car is null) return Fail("instantiate", "the car template could not be made");
            var carView = car.GetComponent<NetworkView>()!;
            var benCar = default(NetworkView);
            // The car already exists on Ann's side, so the action is empty and the time covers the
            // wait for Ben's copy. The condition also stores that copy for the steps below.
            Timed("instantiate", () => { }, () => (benCar = ben.GetView(carView.ViewId)) is not null,
                () => new { view = carView.ViewId, owner = benCar?.Owner?.NickName });

            // A count of exactly one means that a call delivered twice would fail as well. The
            // call is buffered, which the late-join step relies on.
            Timed("buffered-call", () => carView.RPC("Honk", CallTarget.AllBuffered, "beep"),
                () => benCar?.GetComponent<SmokeCalls>()?.Heard.Count == 1,
                () => new { method = "Honk", sender = benCar?.GetComponent<SmokeCalls>()?.Senders.FirstOrDefault() });

            var source = car.GetComponent<SmokeStream>()!;
            var copy = benCar?.GetComponent<SmokeStream>();
            var streamClock = Stopwatch.StartNew();
            Pump(() =>
            {
                // The condition doubles as the mover: on each pass the car is placed at 10 metres
                // per second along Z, so at 0.5 s it is at Z = 5. It ends after one second.
                source.Position = new Vector3(0, 0.5f, (float)streamClock.Elapsed.TotalSeconds * 10);
                return streamClock.ElapsedMilliseconds >= 1000;
            }, 2000);
            // Runs 100 ms more with the car at rest, so ticks carrying its last position can
            // arrive; the false result is expected. Without it the exact position match below
            // could fail.
            Pump(() => false, 100);
            // At 30 ticks a second about 30 are written, and at least 25 are required. Up to three
            // may be missing: with 30 written, 27 read is enough.
            bool streamed = copy is not null && copy.Read >= source.Written - 3 && source.Written >= 25 && copy.Position == source.Position;
            Report("stream-ticks", streamed, ben.RoundTripTime, new { written = source.Written, read = copy?.Read ?? 0, ticksPerSecond = 30 });

            var cat = Connect("connect-late", "Cat");
            if (cat is null) return false;
            NetworkView? catCar = null;
            // Cat joins after everything was sent, so the car, the buffered call and the property
            // must all come from the room's kept state.
            Timed("late-join", () => cat.JoinRoom("Smoke"),
                () => cat.InRoom && (catCar = cat.GetView(carView.ViewId)) is not null && catCar.GetComponent<SmokeCalls>()!.Heard.Count == 1
                      && Equals(cat.CurrentRoom!.GetPlayer(1)?.CustomProperties.GetValueOrDefault("MainColor"), red),
                () => new
                {
                    property = cat.CurrentRoom?.GetPlayer(1)?.CustomProperties.ContainsKey("MainColor"),
                    bufferedCall = catCar?.GetComponent<SmokeCalls>()?.Heard.FirstOrDefault(),
                    view = catCar?.ViewId,
                    players = cat.CurrentRoom?.PlayerCount,
                });

            // Passes once every client is out and the server has dropped the empty room.
            Timed("leave", () =>
            {
                foreach (var c in m_clients) c.LeaveRoom();
            }, () => m_clients.All(c => !c.InRoom) && m_online.Host.Rooms.RoomCount == 0, () => new { roomsLeft = m_online.Host.Rooms.RoomCount });
            return m_ok;
        }

        private NetworkClient? Connect(string step, string nick)
        {
            var client = new NetworkClient(engine, m_online!.Settings) { NickName = nick, AuthUserId = nick.ToLowerInvariant() };
            // Added before connecting, because Pump services just the clients in this list;
            // Dispose then covers a client that failed to connect too.
            m_clients.Add(client);
            bool ok = Timed(step, () => client.ConnectUsingSettings(LocalOnline.GameVersion), () => client.IsConnected,
                () => new { nick, state = client.State.ToString() });
            return ok ? client : null;
        }

        /// <summary>
        /// The clock starts before the action, so the time covers action and wait. The detail is
        /// read afterwards, on failure as well, so it must cope with things that did not arrive.
        /// </summary>
        private bool Timed(string step, Action act, Func<bool> done, Func<object> detail)
        {
            var clock = Stopwatch.StartNew();
            act();
            bool ok = Pump(done, StepTimeoutMs);
            Report(step, ok, clock.Elapsed.TotalMilliseconds, detail());
            return ok;
        }

        /// <summary>
        /// Nothing moves unless this loop runs: it services the clients, then steps the engine.
        /// Each pass advances the game by 1/60 s but sleeps about a millisecond, so timeouts use
        /// the real clock, not game time.
        /// </summary>
        private bool Pump(Func<bool> done, int timeoutMs)
        {
            var clock = Stopwatch.StartNew();
            while (!done())
            {
                if (clock.ElapsedMilliseconds > timeoutMs) return false;
                foreach (var c in m_clients) c.Service();
                engine.Step(1f / 60f);
                Thread.Sleep(1);
            }
            return true;
        }

        private bool Fail(string step, string why)
        {
            Report(step, false, 0, new { why });
            return false;
        }

        private void Report(string step, bool ok, double roundTripMs, object detail)
        {
            m_ok &= ok;
            context.WriteResult(new { step, outcome = ok ? "succeeded" : "failed", roundTripMs = Math.Round(roundTripMs, 3), detail });
        }

        public void Dispose()
        {
            // Clients go before the services they are connected to, which may be null if starting
            // them threw.
            foreach (var c in m_clients) c.Dispose();
            m_online?.Dispose();
        }
    }

    /// <summary>The smoke car's stream: a car's worth of values per tick, position among them.</summary>
    private sealed class SmokeStream : Component, IStreamObserver
    {
        public Vector3 Position;

        public int Written { get; private set; }

        public int Read { get; private set; }

        /// <summary>
        /// Writing and reading must keep the same order and types: seven floats, two ints, a bool,
        /// the position and a rotation.
        /// </summary>
        public void OnStreamTick(NetworkStream stream, NetworkMessageInfo info)
        {
            if (stream.IsWriting)
            {
                for (int i = 0; i < 7; i++) stream.Write(0.5f);
                stream.Write(2);
                stream.Write(1);
                stream.Write(false);
                stream.Write(Position);
                stream.Write(Quaternion.Identity);
                Written++;
                return;
            }
            for (int i = 0; i < 7; i++)
            {
                // A tick that ends early or holds another type is dropped whole: Position and Read
                // change after the last value has been read.
                if (!stream.TryRead(out float _)) return;
            }
            if (!stream.TryRead(out int _) || !stream.TryRead(out int _) || !stream.TryRead(out bool _) || !stream.TryRead(out Vector3 position)) return;
            if (!stream.TryRead(out Quaternion _)) return;
            Position = position;
            Read++;
        }
    }

    private sealed class SmokeCalls : Component
    {
        public List<string> Heard { get; } = new();

        public List<string> Senders { get; } = new();

        /// <summary>
        /// Reached by its name through RPC, with the message info supplied on arrival. Both lists
        /// grow together, with "?" for an unknown sender, so entries at the same index belong to
        /// one call.
        /// </summary>
        [NetworkCall]
        public void Honk(string sound, NetworkMessageInfo info)
        {
            Heard.Add(sound);
            Senders.Add(info.Sender?.NickName ?? "?");
        }
    }
}
