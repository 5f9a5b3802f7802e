/*
 * Runs the online game across real processes and judges it from outside. Play starts the server
 * and the players as OnlineChild processes, sends them text commands and reads JSON events back;
 * each child game runs this same scenario with --player and so becomes an OnlinePlayer. Scripted
 * is one fixed sequence in which later steps need the room, the drive and the baselines of earlier
 * ones. Check writes one line per result and gathers the verdict in m_ok, while a child that fails
 * to answer throws and ends the script. The children are held in m_children under a lock, and
 * EndChildren disposes of them on every way out of Run.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.Json;
using Lanecraft.Game.Multiplayer;

namespace Lanecraft.App;

/// <summary>
/// Online play as players have it, across processes: the real lanecraft-server on free loopback ports (or a server
/// given by --server HOST:PORT), then game processes of its own, each headless with its own data folder and name,
/// played through the menus. Ann creates room "R", Ben joins it from the room list; Ann's autopilot drives Route_1's
/// streets; chat goes both ways; Cat joins late; Ann leaves and Ben drives on. One JSON line per check, then the
/// result; every child process is ended when the scenario ends, whatever happened. With --player NAME the process
/// is one of those players instead (see <see cref="OnlinePlayer"/>).
/// </summary>
public sealed class OnlinePlayScenario : IScenario
{
    public const string RoomName = "R";
    /// <summary>
    /// Given to Ann's game by --paint and compared as text with what the games report, so the form
    /// has to match exactly.
    /// </summary>
    public const string AnnPaint = "2E86DEFF";
    /// <summary>
    /// Distances in metres between Ann's own track and the copy of her car at Ben's. Both limits
    /// must hold; the 95th percentile leaves room for a few larger jumps.
    /// </summary>
    public const double MaxMedianErrorM = 1.5;
    public const double MaxP95ErrorM = 4.0;
    /// <summary>
    /// In hours of the game's day. That day moves 0.01 hours a second, so this allows the two
    /// clocks to be one second apart.
    /// </summary>
    public const double MaxHourDelta = 0.01;

    public string Name => "online-play";

    public string Summary => "the real server and three game processes in one room: joins, cars, error, paint, chat, hour [--server HOST:PORT] [--drive-seconds 30]";

    public int Run(ScenarioContext context)
    {
        // Without this branch a child game would start a server and players of its own.
        if (context.Options.Get("player") is { } player) return OnlinePlayer.Run(context, player);
        return new Play(context).Run();
    }

    private sealed class Play(ScenarioContext context)
    {
        /// <summary>
        /// Short is for commands to a running game and for the server's start; Long is for starting
        /// a game, connecting from the lobby and entering a city.
        /// </summary>
        private static readonly TimeSpan Short = TimeSpan.FromSeconds(15);
        private static readonly TimeSpan Long = TimeSpan.FromSeconds(60);

        /// <summary>
        /// In starting order, with a server of our own first; EndChildren relies on that order. The
        /// list is also its own lock, because Ctrl+C is handled on another thread.
        /// </summary>
        private readonly List<OnlineChild> m_children = new();
        private readonly Stopwatch m_clock = Stopwatch.StartNew();
        private string m_folder = "";
        private string m_address = "";
        /// <summary>
        /// Only ever combined with further results by Check, so one failed check decides the whole
        /// run.
        /// </summary>
        private bool m_ok = true;

        public int Run()
        {
            int driveSeconds = context.Options.GetInt("drive-seconds", 30, 5, 600);
            m_folder = Path.Combine(context.DataDirectory, "online-play");
            // Tracks and logs left by an earlier run must not be taken for this one's.
            if (Directory.Exists(m_folder)) Directory.Delete(m_folder, recursive: true);
            Directory.CreateDirectory(m_folder);
            // Ctrl+C ends the process without running the finally block, so the handler has to end
            // the children itself.
            ConsoleCancelEventHandler cancel = (_, _) => EndChildren();
            Console.CancelKeyPress += cancel;
            try
            {
                Scripted(driveSeconds);
            }
            catch (InvalidOperationException e)
            {
                // Children that exit, stay silent too long or report an error all surface as this
                // exception. It becomes a failed check, and the result line is still written.
                Check("scenario", false, new { failure = e.Message, logs = m_folder });
            }
            finally
            {
                EndChildren();
                Console.CancelKeyPress -= cancel;
            }
            context.WriteResult(new { result = m_ok ? "passed" : "failed", seconds = Math.Round(m_clock.Elapsed.TotalSeconds, 1), server = m_address });
            return m_ok ? 0 : 1;
        }

        private void Scripted(int driveSeconds)
        {
            m_address = context.Options.Get("server") ?? StartServer();
            // Checked before any player is started, so a bad option costs no waiting.
            if (!ServerAddress.TryParse(m_address, out _, out string bad)) throw new CommandLineException($"Option --server needs HOST:PORT: {bad}.");

            var ann = StartPlayer("Ann", AnnPaint);
            var ben = StartPlayer("Ben", null);
            Lobby(ann);
            Lobby(ben);
            // Both players are in the lobby by now, so Ben can hear this. His answer is kept and
            // judged further down, together with the room chat.
            ann.Ask("lobby-say hello from Ann", "lobby-said", Short);
            var lobbyLine = ben.Ask("lobby-wait Ann: hello from Ann", "lobby-line", Short);

            var annCity = ann.Ask("create " + RoomName, "city", Long);
            // Ann waits at the start of her drive, so Ben and Cat start elsewhere.
            ann.Ask("to-start", "at-start", Short);
            var benCity = ben.Ask("join " + RoomName, "city", Long);
            bool joined = Arrived(annCity) && Arrived(benCity);
            Check("joined", joined, new { ann = Summary(annCity), ben = Summary(benCity) });
            // The rest of the script needs both players in the room. The failed check has already
            // marked the run as failed.
            if (!joined) return;

            var annSees = Poll(ann, s => RemoteOwners(s).Contains("Ben"));
            var benSees = Poll(ben, s => RemoteOwners(s).Contains("Ann"));
            // The owners are a list, not a set, so a count of one also rules out a second copy of
            // the same car.
            Check("remoteCars", RemoteOwners(annSees).Count == 1 && RemoteOwners(benSees).Count == 1,
                new { ann = RemoteOwners(annSees), ben = RemoteOwners(benSees), labels = new { ann = annSees.GetProperty("labels"), ben = benSees.GetProperty("labels") } });
            string? annPaint = Own(annSees, "paint");
            string? annPaintAtBen = Remote(benSees, "Ann", "paint");
            Check("paintMatches", annPaint == AnnPaint && annPaintAtBen == annPaint, new { stored = AnnPaint, ann = annPaint, seenByBen = annPaintAtBen });

            // Baselines for the coins and the gold, taken before the drive starts to change them.
            var annBefore = ann.Ask("state", "state", Short);
            var benBefore = ben.Ask("state", "state", Short);
            // The network time in this answer, and the one in the event that ends the drive, mark
            // the stretch over which the position error is measured.
            var driving = ann.Ask("drive " + driveSeconds.ToString(CultureInfo.InvariantCulture), "driving", Short);
            var started = m_clock.Elapsed;
            Wait(3);
            // The tags are there on purpose: the text has to reach Ben exactly as it was typed.
            ann.Ask("say hello <b>room</b>", "said", Short);
            var heard = Poll(ben, s => s.GetProperty("chat").EnumerateArray().Any(m => m.GetProperty("sender").GetString() == "Ann") && s.GetProperty("balloons").GetArrayLength() > 0);
            // When nothing matches, FirstOrDefault gives a default JsonElement whose kind is
            // Undefined. Reading a property of it would throw, hence the tests for Object below.
            var message = heard.GetProperty("chat").EnumerateArray().FirstOrDefault(m => m.GetProperty("sender").GetString() == "Ann");
            var balloon = heard.GetProperty("balloons").EnumerateArray().FirstOrDefault();
            bool lobbyOk = lobbyLine.GetProperty("found").GetBoolean();
            bool roomOk = message.ValueKind == JsonValueKind.Object && message.GetProperty("text").GetString() == "hello <b>room</b>"
                          && balloon.ValueKind == JsonValueKind.Object && balloon.GetProperty("over").GetString() == "Ann";
            Check("chatDelivered", lobbyOk && roomOk, new
            {
                lobby = new { line = lobbyLine.GetProperty("line"), sender = "Ann" },
                room = new { sender = message.ValueKind == JsonValueKind.Object ? message.GetProperty("sender").GetString() : null, text = message.ValueKind == JsonValueKind.Object ? message.GetProperty("text").GetString() : null, balloon = balloon.ValueKind == JsonValueKind.Object ? balloon : default },
                log = heard.GetProperty("log"),
            });

            HourDelta(ann, ben);

            // Cat starts only now, after Ann's car was painted and set driving, so what she sees
            // has to come from the state of the room as a newcomer receives it.
            var cat = StartPlayer("Cat", null);
            Lobby(cat);
            var catCity = cat.Ask("join " + RoomName, "city", Long);
            var catSees = Poll(cat, s => RemoteOwners(s).Contains("Ann") && RemoteOwners(s).Contains("Ben"));
            var catOwners = RemoteOwners(catSees);
            Check("lateJoiner", Arrived(catCity) && catOwners.Count == 2 && catOwners.Contains("Ann") && catOwners.Contains("Ben") && Remote(catSees, "Ann", "paint") == AnnPaint,
                new { cat = Summary(catCity), sees = catOwners, annPaint = Remote(catSees, "Ann", "paint") });

            // What remains of the drive, with Short on top: if 12 of 30 seconds have gone, the
            // wait is up to 18 + 15 = 33 seconds.
            var left = TimeSpan.FromSeconds(driveSeconds) - (m_clock.Elapsed - started);
            var driven = ann.WaitEvent("driven", left + Short) ?? throw new InvalidOperationException("Ann's drive did not end");
            Errors(ann, ben, driving.GetProperty("networkTime").GetDouble(), driven.GetProperty("networkTime").GetDouble());
            // Comes after the drive has ended, so Ann's autopilot takes no more coins while the
            // three games are compared.
            Coins(ann, ben, cat, annBefore, benBefore);

            var annLeft = ann.Ask("leave", "left", Short);
            ben.Send("gas 3");
            var gassed = ben.WaitEvent("gassed", Short) ?? throw new InvalidOperationException("Ben's drive did not end");
            var benAfter = ben.Ask("state", "state", Short);
            // Ben's game may drop Ann's car sooner than Cat's does, so Cat is polled until it has
            // gone there.
            var catAfter = Poll(cat, s => !RemoteOwners(s).Contains("Ann"));
            var benOwn = benAfter.GetProperty("own");
            var benAtCat = RemoteCar(catAfter, "Ben");
            double gap = benAtCat is { } seen ? Distance(seen.GetProperty("position"), benOwn.GetProperty("position")) : double.NaN;
            // Ben's car has to be his own and under his control in his game, yet driven from
            // outside in Cat's. He must have moved more than 2, Cat's copy must be within 3 of his
            // position, and each of the two may see just one other car.
            bool alone = annLeft.GetProperty("back").GetBoolean()
                         && gassed.GetProperty("moved").GetDouble() > 2
                         && benOwn.GetProperty("mine").GetBoolean() && !benOwn.GetProperty("externalController").GetBoolean() && benOwn.GetProperty("canControl").GetBoolean()
                         && benAtCat is { } copy && copy.GetProperty("owner").GetString() == "Ben" && copy.GetProperty("externalController").GetBoolean()
                         && RemoteOwners(catAfter).Count == 1 && RemoteOwners(benAfter).Count == 1 && gap < 3;
            Check("secondDrivesAlone", alone, new
            {
                annBackInMenu = annLeft.GetProperty("back").GetBoolean(),
                benMoved = gassed.GetProperty("moved").GetDouble(),
                benOwn,
                benAtCat,
                gapAtCatM = Math.Round(gap, 2),
                players = benAfter.GetProperty("players"),
                master = benAfter.GetProperty("master"),
            });
        }

        // ---- steps ----

        private string StartServer()
        {
            var (room, chat) = FreePortPair();
            // The server is told the version that the game's own menu code holds, so the two agree
            // without a second constant here.
            var server = OnlineChild.Start("server", OnlineChild.ServerProgram(),
                ["--port", room.ToString(CultureInfo.InvariantCulture), "--chat-port", chat.ToString(CultureInfo.InvariantCulture), "--game-version", MultiplayerLobbyMenuBehaviour.GameVersion],
                Path.Combine(m_folder, "server.err"), endsWithInput: false);
            // Added before the wait below, so a server that fails to start listening is ended all
            // the same.
            lock (m_children) m_children.Add(server);
            if (server.WaitLine(l => l.Contains("chat service listening", StringComparison.Ordinal), Short) is null)
                throw new InvalidOperationException("lanecraft-server did not start listening");
            return "127.0.0.1:" + room.ToString(CultureInfo.InvariantCulture);
        }

        /// <summary>
        /// Starts a game with a data folder of its own, so the players' settings and tracks stay
        /// apart, and returns once it reports ready. Needs m_address to be set. A null paint leaves
        /// the option out.
        /// </summary>
        private OnlineChild StartPlayer(string name, string? paint)
        {
            string folder = Path.Combine(m_folder, name);
            Directory.CreateDirectory(folder);
            var args = new List<string> { "--headless", "--scenario", "online-play", "--player", name, "--data-dir", folder, "--server", m_address };
            if (paint is not null) args.AddRange(["--paint", paint]);
            // A game is given a moment to leave when its input closes, unlike the server, which is
            // killed at once.
            var child = OnlineChild.Start(name, OnlineChild.GameProgram(), args, Path.Combine(folder, "errors.log"), endsWithInput: true);
            lock (m_children) m_children.Add(child);
            _ = child.WaitEvent("ready", Long) ?? throw new InvalidOperationException($"{name}'s game did not start");
            return child;
        }

        /// <summary>
        /// Sends the player's name and waits for the lobby to report back. A player that did not
        /// connect ends the script, since the steps that follow depend on the connection.
        /// </summary>
        private static void Lobby(OnlineChild player)
        {
            var lobby = player.Ask("name " + player.Name, "lobby", Long);
            if (!lobby.GetProperty("connected").GetBoolean())
                throw new InvalidOperationException($"{player.Name} did not connect from the lobby: {lobby.GetProperty("status")} / {lobby.GetProperty("detail")}");
        }

        /// <summary>
        /// Asks for the state every quarter of a second for up to Short. It returns the last state
        /// even when the condition was not met, so callers must test the result again.
        /// </summary>
        private JsonElement Poll(OnlineChild player, Func<JsonElement, bool> until)
        {
            var end = m_clock.Elapsed + Short;
            while (true)
            {
                var state = player.Ask("state", "state", Short);
                if (until(state) || m_clock.Elapsed > end) return state;
                Wait(0.25);
            }
        }

        /// <summary>
        /// Compares the hour of the day in two games. Both are asked before either answer is
        /// awaited, which keeps the readings close together.
        /// </summary>
        private void HourDelta(OnlineChild a, OnlineChild b)
        {
            a.Send("hour");
            b.Send("hour");
            var ha = a.WaitEvent("hour", Short) ?? throw new InvalidOperationException($"{a.Name} gave no hour");
            var hb = b.WaitEvent("hour", Short) ?? throw new InvalidOperationException($"{b.Name} gave no hour");
            double hourA = ha.GetProperty("hour").GetDouble(), hourB = hb.GetProperty("hour").GetDouble();
            // Both read the same machine's clock; the hour moves 0.01 per second, so the readings are brought to one instant.
            double apart = (hb.GetProperty("stamp").GetInt64() - ha.GetProperty("stamp").GetInt64()) / (double)ha.GetProperty("frequency").GetInt64();
            // Takes out the hour that passed between the readings. If Ben reads 0.5 s later and
            // shows 12.006 against 12.000, then 0.5 / 100 = 0.005 is expected and the difference
            // is 0.001.
            double delta = Math.Abs(hourB - hourA - apart / 100.0);
            // Goes the short way round midnight: 23.998 against 0.002 differs by 23.996, which
            // becomes 0.004.
            if (delta > 12) delta = 24 - delta;
            Check("hourDelta", delta <= MaxHourDelta, new { hourDelta = Math.Round(delta, 5), ann = Math.Round(hourA, 4), ben = Math.Round(hourB, 4), readingsApartS = Math.Round(apart, 4) });
        }

        /// <summary>
        /// Takes the owner's recording of their own car as the truth and sets the viewer's
        /// recording of that car against it. The answers hold file names, so the tracks are read
        /// from disk here.
        /// </summary>
        private void Errors(OnlineChild owner, OnlineChild viewer, double from, double to)
        {
            var own = owner.Ask("track", "track", Short);
            var seen = viewer.Ask("track", "track", Short);
            var truth = OnlineTracks.Read(own.GetProperty("own").GetString()!);
            // A viewer with no recording of this owner gives an empty track rather than an
            // exception.
            var copy = seen.GetProperty("remote").TryGetProperty(owner.Name, out var file) ? OnlineTracks.Read(file.GetString()!) : [];
            var errors = OnlineTracks.Errors(truth, copy, from, to);
            double driven = OnlineTracks.PathLength(truth, from, to);
            double median = OnlineTracks.Percentile(errors, 0.5), p95 = OnlineTracks.Percentile(errors, 0.95);
            // How far the car got depends on the lights it met; the error counts over the whole drive either way.
            Check("position", errors.Count > 100 && median <= MaxMedianErrorM && p95 <= MaxP95ErrorM, new
            {
                errorMedianM = Math.Round(median, 3),
                errorP95M = Math.Round(p95, 3),
                errorMaxM = Math.Round(errors.Count == 0 ? double.NaN : errors.Max(), 3),
                samples = errors.Count,
                drivenM = Math.Round(driven, 1),
                seconds = Math.Round(to - from, 1),
            });
        }

        /// <summary>The coins Ann's car took on her drive: gold for her alone, and taken on every machine, the late one's too.</summary>
        private void Coins(OnlineChild ann, OnlineChild ben, OnlineChild cat, JsonElement annBefore, JsonElement benBefore)
        {
            var annAfter = ann.Ask("state", "state", Short);
            // What Ann's game holds after her drive is the measure; the other two are polled until
            // their sets equal it.
            var taken = Taken(annAfter);
            var annNew = taken.Except(Taken(annBefore)).ToList();
            var benAfter = Poll(ben, s => Taken(s).SetEquals(taken));
            var catAfter = Poll(cat, s => Taken(s).SetEquals(taken));
            // Counted as a change, since a player may already hold gold: from 10 to 14 is 4, which
            // has to equal the number of coins newly taken.
            int annGold = annAfter.GetProperty("gold").GetInt32() - annBefore.GetProperty("gold").GetInt32();
            int benGold = benAfter.GetProperty("gold").GetInt32() - benBefore.GetProperty("gold").GetInt32();
            // At least one new coin is required; a drive that met none would otherwise pass
            // without showing anything.
            Check("coinsShared", annNew.Count > 0 && annGold == annNew.Count && benGold == 0 && Taken(benAfter).SetEquals(taken) && Taken(catAfter).SetEquals(taken), new
            {
                annTook = annNew.Count,
                annGold,
                benGold,
                takenOnAnn = taken.Count,
                takenOnBen = Taken(benAfter).Count,
                takenOnCat = Taken(catAfter).Count,
            });
        }

        private static HashSet<string> Taken(JsonElement state) =>
            state.GetProperty("coinsTaken").EnumerateArray().Select(c => c.GetString()!).ToHashSet(StringComparer.Ordinal);

        // ---- reading the answers ----

        private static bool Arrived(JsonElement city) => city.GetProperty("arrived").GetBoolean() && city.GetProperty("room").GetString() == RoomName;

        private static object Summary(JsonElement city) => new { room = city.GetProperty("room").GetString(), players = city.GetProperty("players"), actor = city.GetProperty("actor") };

        /// <summary>
        /// Keeps duplicates and counts a car without an owner's name as "?", so the callers' counts
        /// catch extra cars.
        /// </summary>
        private static List<string> RemoteOwners(JsonElement state) =>
            state.GetProperty("remote").EnumerateArray().Select(r => r.GetProperty("owner").GetString() ?? "?").ToList();

        private static JsonElement? RemoteCar(JsonElement state, string owner)
        {
            foreach (var r in state.GetProperty("remote").EnumerateArray())
            {
                if (r.GetProperty("owner").GetString() == owner) return r;
            }
            return null;
        }

        private static string? Remote(JsonElement state, string owner, string field) => RemoteCar(state, owner)?.GetProperty(field).GetString();

        /// <summary>
        /// Null while the game reports no car of its own, which then fails the comparison with the
        /// expected paint.
        /// </summary>
        private static string? Own(JsonElement state, string field) =>
            state.GetProperty("own").ValueKind == JsonValueKind.Object ? state.GetProperty("own").GetProperty(field).GetString() : null;

        /// <summary>
        /// Straight-line distance over the three coordinates: differences of 3, 0 and 4 give 5.
        /// </summary>
        private static double Distance(JsonElement a, JsonElement b)
        {
            double sum = 0;
            for (int i = 0; i < 3; i++)
            {
                double d = a[i].GetDouble() - b[i].GetDouble();
                sum += d * d;
            }
            return Math.Sqrt(sum);
        }

        // ---- housekeeping ----

        // Players' texts read as they were typed: "<b>" rather than "\u003Cb\u003E".
        private static readonly JsonSerializerOptions s_json = new() { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

        /// <summary>
        /// Records a result without stopping the script, so later checks still run. The flush lets
        /// a reader follow the checks as they happen.
        /// </summary>
        private void Check(string check, bool ok, object detail)
        {
            m_ok &= ok;
            context.Output.WriteLine(JsonSerializer.Serialize(new { check, ok, detail }, s_json));
            context.Output.Flush();
        }

        private static void Wait(double seconds) => Thread.Sleep(TimeSpan.FromSeconds(seconds));

        /// <summary>
        /// Can be called twice, by Ctrl+C and by the finally block: the lock keeps the calls apart,
        /// and the second finds an empty list.
        /// </summary>
        private void EndChildren()
        {
            lock (m_children)
            {
                // Players first, so they leave the service before it goes.
                for (int i = m_children.Count - 1; i >= 0; i--) m_children[i].Dispose();
                m_children.Clear();
            }
        }

        /// <summary>Two neighbouring free loopback ports: the room service's and, next to it, the chat service's.</summary>
        private static (int Room, int Chat) FreePortPair()
        {
            for (int tries = 0; tries < 50; tries++)
            {
                using var first = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
                // Port 0 lets the system choose a free port. The socket stays bound while its
                // neighbour is tried.
                first.Bind(new IPEndPoint(IPAddress.Loopback, 0));
                int port = ((IPEndPoint)first.LocalEndPoint!).Port;
                // The highest port has no neighbour above it.
                if (port >= 65535) continue;
                // A neighbour already in use throws here; both sockets are closed and the next
                // round starts with another port, up to 50 times.
                try
                {
                    using var second = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
                    second.Bind(new IPEndPoint(IPAddress.Loopback, port + 1));
                    // Leaving the method closes both sockets, which frees the ports for the server
                    // to bind.
                    return (port, port + 1);
                }
                catch (SocketException)
                {
                }
            }
            throw new InvalidOperationException("no two neighbouring free ports on loopback");
        }
    }
}
