/*
 * Runs one headless game as a scripted player: a background thread queues input lines, and the
 * main thread alternates between stepping the game in real time and executing queued commands.
 * Frame is the heartbeat: it paces, steps the engine, samples car positions and checks timed
 * actions. Command handlers run it through Frames, Until, Click and Press, so the game goes on
 * while a command waits. Drive and Gas set a deadline and return; Deadlines finishes them in a
 * later frame, possibly in the middle of another command. The working order is name, then create
 * or join, then the commands that act on the car.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Lanecraft.Content.City;
using Lanecraft.Content.Multiplayer;
using Lanecraft.Content.Scenes;
using Lanecraft.Content.Session;
using Lanecraft.Engine;
using Lanecraft.Engine.Input;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Multiplayer;
using Lanecraft.Game.Routes;
using Lanecraft.Game.Rules;
using Lanecraft.Game.Session;
using Lanecraft.Game.Vehicle;
using Lanecraft.Platform.Networking;
using Lanecraft.Platform.Sky;
using Lanecraft.Platform.Traffic;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.App;

/// <summary>
/// One player of the online-play scenario, in a game process of its own: the real game headless, in real time,
/// played through its menus with the mouse and keyboard as a player would. It takes one command per line on its
/// input (name, lobby-say, lobby-wait, create, join, to-start, drive, say, state, hour, gas, meet, leave, track, quit) and answers
/// each with one JSON line on its output. It ends when its input closes.
/// </summary>
public sealed class OnlinePlayer
{
    /// <summary>
    /// Both the step handed to the engine and the target real time between frames, so game time
    /// keeps up with the clock unless a frame runs late.
    /// </summary>
    private const float FrameTime = 1f / 60f;
    private const string DrivenRoute = "Route_1";

    private readonly ScenarioContext m_context;
    private readonly GameEngine m_engine;
    /// <summary>
    /// The one object both threads touch: the reader adds and the main thread takes, so the other
    /// fields need no lock.
    /// </summary>
    private readonly BlockingCollection<string> m_commands = new();
    private readonly Stopwatch m_clock = Stopwatch.StartNew();
    /// <summary>
    /// Sampled once a frame while in a room, stamped with network time rather than m_clock, and
    /// kept for the whole run.
    /// </summary>
    private readonly List<(double Time, Vector3 Position)> m_ownTrack = new();
    private readonly Dictionary<string, List<(double Time, Vector3 Position)>> m_remoteTracks = new(StringComparer.Ordinal);
    private double m_nextFrame;
    /// <summary>
    /// NaN means no deadline is set: a comparison with NaN is false, so the checks in Deadlines do
    /// not fire until a command stores a real time.
    /// </summary>
    private double m_driveUntil = double.NaN;
    private double m_gasUntil = double.NaN;
    private Vector3 m_gasFrom;
    /// <summary>
    /// Set while a timed drive may restart its autopilot. Clearing it stops the restarts but leaves
    /// the drive's deadline in force.
    /// </summary>
    private Route? m_route;
    private bool m_quit;

    private OnlinePlayer(ScenarioContext context, GameEngine engine)
    {
        m_context = context;
        m_engine = engine;
    }

    /// <summary>
    /// The services are declared after the session whose engine they use, so they are disposed
    /// before it. Both catalogues have to be registered before Play loads the first scene.
    /// </summary>
    public static int Run(ScenarioContext context, string name)
    {
        using var session = context.StartSession();
        session.UseServerOption(context.Options);
        var engine = session.Engine;
        using var services = SpineServices.Start(engine, context.DataDirectory);
        CityCatalogue.Register(engine);
        SpineCatalogue.Register(engine);
        // The paint goes into the saved preferences before a scene loads, so it is in place by the
        // time a car is made.
        if (context.Options.Get("paint") is { } paint)
            VehicleKeys.SavedColorMain.Set(session.Prefs, GameConfig.CurrentVehicle, paint);
        var player = new OnlinePlayer(context, engine);
        return player.Play(name);
    }

    private int Play(string name)
    {
        // ReadLine blocks, so it has a thread of its own and frames keep running between commands.
        // As a background thread it cannot hold the process open if it is still waiting for input
        // after a quit.
        var reader = new Thread(() =>
        {
            string? line;
            while ((line = Console.In.ReadLine()) is not null) m_commands.Add(line);
            // End of input becomes an ordinary quit, queued behind the lines already read, so
            // those still run first.
            m_commands.Add("quit");
        }) { IsBackground = true, Name = "commands" };
        reader.Start();
        m_engine.Scenes.Load(SpineCatalogue.FirstScene);
        // About half a second for the first scene to settle before "ready" is reported. Commands
        // sent earlier are not lost, as the reader is already queueing them.
        Frames(30);
        Say(new { @event = "ready", player = name });
        while (!m_quit)
        {
            // TryTake does not wait, so an empty queue costs no frame time. The inner check of
            // m_quit leaves anything queued after a quit unexecuted.
            Frame();
            while (!m_quit && m_commands.TryTake(out var command)) Execute(command);
        }
        return 0;
    }

    // ---- frames in real time ----

    private void Frame()
    {
        double now = m_clock.Elapsed.TotalSeconds;
        if (now < m_nextFrame) Thread.Sleep(TimeSpan.FromSeconds(m_nextFrame - now));
        // The due time advances by one frame, but may lag the clock by no more than one. If a
        // frame due at 1.000 s runs at 1.500 s, the sum gives 1.017 and the other side 1.483, so
        // 1.483 wins and the lost half second is not made up by a burst of thirty frames.
        m_nextFrame = Math.Max(m_nextFrame + FrameTime, m_clock.Elapsed.TotalSeconds - FrameTime);
        m_engine.Step(FrameTime);
        // Sampling follows the step, so the recorded positions are the ones this step produced.
        Record();
        Deadlines();
    }

    private void Frames(int n)
    {
        for (int i = 0; i < n; i++) Frame();
    }

    /// <summary>
    /// Tests the condition before the first frame and again after each one, so a condition that
    /// already holds costs no frame and one met at the last moment still counts. The limit is in
    /// real seconds, and the condition itself may run frames, as in JoinRoom.
    /// </summary>
    private bool Until(Func<bool> condition, double seconds)
    {
        double end = m_clock.Elapsed.TotalSeconds + seconds;
        while (!condition())
        {
            if (m_clock.Elapsed.TotalSeconds > end) return false;
            Frame();
        }
        return true;
    }

    private static NetworkClient? Client => NetworkClient.Instance;

    /// <summary>
    /// Looked up afresh on each use, because the car comes and goes with the city. It is null when
    /// there is no spawner, no car yet, or a car that is no longer alive, and callers must handle
    /// that.
    /// </summary>
    private VehicleController? OwnCar => m_engine.FindObjectOfType<CarSpawner>()?.Player is { } car && car.IsAlive() ? car : null;

    /// <summary>Where this machine's car is and where it shows every other player's, at the network time of the frame.</summary>
    private void Record()
    {
        if (Client is not { InRoom: true } client) return;
        double t = client.Time;
        if (OwnCar is { } own) m_ownTrack.Add((t, own.Transform.Position));
        foreach (var car in CarGamePlugin.AllVehicles)
        {
            // Skips this player's own car and cars without a network view or a known owner. Tracks
            // are keyed by nickname, so a player who leaves and returns under the same name
            // continues the same list.
            if (car.GetComponent<NetworkView>() is not { IsMine: false, Owner: { } owner }) continue;
            if (!m_remoteTracks.TryGetValue(owner.NickName, out var track)) m_remoteTracks[owner.NickName] = track = new();
            track.Add((t, car.Transform.Position));
        }
    }

    /// <summary>
    /// Runs at the end of every frame and completes what Drive and Gas began.
    /// </summary>
    private void Deadlines()
    {
        double now = m_clock.Elapsed.TotalSeconds;
        if (m_route is not null && OwnCar?.GetComponent<Autopilot>() is { Finished: true } done)
        {
            // Parked at the route's end with time to go: round the blocks and through the route's gates once more.
            var gates = m_route.Pairs.Select(p => p.B.Position).ToArray();
            try
            {
                // Starts again from where the car stands, through the route's gates to its finish.
                // If no path can be found from there, the exception clears m_route and the car
                // stays parked until the drive's time is up.
                done.Drive(done.Transform.Position, gates, m_route.Finish.Position);
            }
            catch (InvalidOperationException)
            {
                m_route = null;
            }
        }
        if (now >= m_driveUntil)
        {
            // Cleared first, so "driven" is reported once per deadline.
            m_driveUntil = double.NaN;
            m_route = null;
            if (OwnCar is { } car)
            {
                // The autopilot goes before the pedals are set, so it is no longer there to
                // overwrite the released gas and full brake.
                if (car.GetComponent<Autopilot>() is { } autopilot) m_engine.DestroyImmediate(autopilot);
                car.GasInput = 0f;
                car.BrakeInput = 1f;
            }
            Say(new { @event = "driven", networkTime = Client?.Time ?? 0 });
        }
        if (now >= m_gasUntil)
        {
            m_gasUntil = double.NaN;
            // Releases the key that Gas has held down since its command.
            m_engine.Input.SetKey(Key.Up, false);
            var car = OwnCar;
            // The distance is a straight line from where Gas began, not the length of the path,
            // and it is 0 if the car has gone.
            Say(new { @event = "gassed", moved = car is null ? 0 : Math.Round(Vector3.Distance(m_gasFrom, car.Transform.Position), 2), own = Describe(car) });
        }
    }

    // ---- commands ----

    private void Execute(string line)
    {
        // Splits at the first space and keeps the rest whole: "say hello there" gives the verb
        // "say" and the argument "hello there". A line without a space gets an empty argument.
        int space = line.IndexOf(' ');
        string verb = space < 0 ? line : line[..space];
        string arg = space < 0 ? "" : line[(space + 1)..];
        // Handlers report an impossible request by throwing InvalidOperationException, and bad
        // numbers throw FormatException. Both become an error line and the player carries on;
        // other exceptions pass through and end the run.
        try
        {
            switch (verb)
            {
                case "name": EnterLobby(arg); break;
                case "lobby-say": LobbySay(arg); break;
                case "lobby-wait": LobbyWait(arg); break;
                case "create": CreateRoom(arg); break;
                case "join": JoinRoom(arg); break;
                case "drive": Drive(Seconds(arg)); break;
                case "to-start": ToStart(); break;
                case "say": RoomSay(arg); break;
                case "state": Say(State()); break;
                case "hour": Hour(); break;
                case "gas": Gas(Seconds(arg)); break;
                case "meet": Meet(arg); break;
                case "leave": Leave(); break;
                case "track": Track(); break;
                case "quit": m_quit = true; break;
                default: Error($"unknown command \"{verb}\""); break;
            }
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException)
        {
            Error($"{verb} failed: {e.Message}");
        }
    }

    /// <summary>
    /// Invariant culture reads "2.5" alike whatever the machine's locale. Empty or malformed text
    /// throws FormatException, which Execute reports. Meet uses it for metres too.
    /// </summary>
    private static double Seconds(string text) => double.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture);

    private void EnterLobby(string name)
    {
        if (!Click(OnlineMenus.OnlineButtonName)) throw new InvalidOperationException("the main menu has no online button");
        Frames(5);
        // The name is typed if the game shows its name panel. Otherwise the argument goes unused,
        // and the reply's nick tells which name is in force.
        if (m_engine.Find(OnlineMenus.NamePanelName) is { ActiveSelf: true })
        {
            m_engine.Input.AddTypedText(name);
            Frames(2);
            Click(OnlineMenus.SaveNameButtonName);
        }
        var lobby = Lobby();
        // Waits up to 20 seconds for the menu, the client and the visible status text to agree. A
        // timeout is not an error here: the reply carries connected = false with the texts on
        // screen.
        bool connected = Until(() => lobby is { IsOpen: true } && Client is { IsConnected: true } && lobby.ConnectionStatus?.Text.StartsWith("CONNECTED", StringComparison.Ordinal) == true, 20);
        Say(new { @event = "lobby", connected, status = lobby?.ConnectionStatus?.Text, detail = lobby?.ConnectionDetail?.Text, nick = Client?.NickName });
    }

    private void LobbySay(string text)
    {
        var chat = m_engine.FindObjectOfType<LobbyChat>();
        // A missing chat object also fails this condition, so it is reported after the same ten
        // seconds as a chat that does not connect.
        if (!Until(() => chat?.Client is { CanChat: true }, 10)) throw new InvalidOperationException("the lobby chat did not connect");
        Type(OnlineMenus.ChatFieldName, text);
        Click(OnlineMenus.ChatSendButtonName);
        Say(new { @event = "lobby-said", text });
    }

    private void LobbyWait(string expected)
    {
        var chat = m_engine.FindObjectOfType<LobbyChat>();
        string? seen = null;
        // The whole text of a visible line must match exactly. A line that is already showing
        // satisfies the wait at once.
        bool found = Until(() =>
        {
            foreach (var l in chat?.Lines ?? [])
            {
                if (l.GameObject.ActiveSelf && l.Text?.Text == expected) seen = l.Text.Text;
            }
            return seen is not null;
        }, 15);
        // The visible lines are returned even when the wait fails, so the caller can see what was
        // there instead.
        var lines = chat?.Lines.Where(l => l.GameObject.ActiveSelf).Select(l => l.Text?.Text).ToArray() ?? [];
        Say(new { @event = "lobby-line", found, line = seen, lines });
    }

    private void CreateRoom(string room)
    {
        Type(OnlineMenus.RoomNameFieldName, room);
        // The click's result is not examined; whether the room was really made shows in the "city"
        // reply from EnterCity.
        Click(OnlineMenus.CreateRoomButtonName);
        EnterCity(room);
    }

    private void JoinRoom(string room)
    {
        var lobby = Lobby() ?? throw new InvalidOperationException("the lobby is not open");
        RoomView? row = null;
        double nextRefresh = 0;
        // Starting from 0, the first check refreshes the list at once, and later ones do so every
        // two seconds. The row is looked up again on each check, so the button clicked below comes
        // from the latest list.
        bool listed = Until(() =>
        {
            if (m_clock.Elapsed.TotalSeconds >= nextRefresh)
            {
                nextRefresh = m_clock.Elapsed.TotalSeconds + 2;
                Click(OnlineMenus.RefreshButtonName);
            }
            row = lobby.RoomRows.FirstOrDefault(r => r.GameObject.ActiveInHierarchy && r.Name?.Text == room && r.JoinButton is { Interactable: true });
            return row is not null;
        }, 20);
        if (!listed || row?.JoinButton is null) throw new InvalidOperationException($"room \"{room}\" did not show in the room list");
        ScenarioPointer.Click(m_engine, row.JoinButton.RectTransform, Frame);
        EnterCity(room);
    }

    private void EnterCity(string room)
    {
        // Arrival needs the car, the end of the level loader and membership of a room together.
        // After 30 seconds the reply goes out with arrived = false, and it gives both the actual
        // and the wanted room name for the caller to compare.
        bool arrived = Until(() => OwnCar is not null && m_engine.FindObjectOfType<LevelLoader>() is null && Client is { InRoom: true }, 30);
        var client = Client;
        Say(new
        {
            @event = "city",
            arrived,
            room = client?.CurrentRoom?.Name,
            wanted = room,
            players = client?.CurrentRoom?.Players.Values.Select(p => p.NickName).ToArray(),
            actor = client?.LocalPlayer?.ActorNumber,
            master = client?.IsMasterClient,
            multiplayer = GameConfig.Multiplayer,
        });
    }

    /// <summary>The autopilot takes this car along the lesson route's streets for a while, from the route's start.</summary>
    private void Drive(double seconds)
    {
        var car = OwnCar ?? throw new InvalidOperationException("no car to drive");
        // First throws InvalidOperationException if the level has no such route, so the command
        // ends in an error line.
        var route = m_engine.Resources.LoadAll<Route>("Routes/" + GameConfig.CurrentLevel).First(r => r.Name == DrivenRoute);
        // An online city has no computer traffic, and so no traffic manager; the autopilot needs one to run its driver.
        if (m_engine.FindObjectOfType<TrafficManager>() is null) new GameObject(m_engine, "AutopilotManager").AddComponent<TrafficManager>();
        // To the route's start (unless there already), and a second for every copy to catch up with that jump before the drive counts.
        if (Vector3.Distance(car.Transform.Position, route.Start.Position) > CarSpawner.StartClearance)
        {
            CarSpawner.Place(car, route.Start);
            Frames(60);
        }
        // An earlier drive ends with the brake fully on, so the pedals must be cleared before the
        // autopilot takes over.
        car.HandbrakeInput = 0f;
        car.BrakeInput = 0f;
        new AutopilotLessonDriver().Take(car, route);
        m_route = route;
        // Counted from here, after any jump and its settling second. The command answers "driving"
        // at once, and "driven" follows from Deadlines; a second drive in the meantime replaces
        // the deadline.
        m_driveUntil = m_clock.Elapsed.TotalSeconds + seconds;
        Say(new { @event = "driving", route = route.Name, seconds, networkTime = Client?.Time ?? 0 });
    }

    /// <summary>Stands at the driven route's start, so players who come later start elsewhere.</summary>
    private void ToStart()
    {
        var car = OwnCar ?? throw new InvalidOperationException("no car to move");
        CarSpawner.Place(car, m_engine.Resources.LoadAll<Route>("Routes/" + GameConfig.CurrentLevel).First(r => r.Name == DrivenRoute).Start);
        // Half a second for the car to settle before its state is described.
        Frames(30);
        Say(new { @event = "at-start", own = Describe(car) });
    }

    private void RoomSay(string text)
    {
        var input = m_engine.Input;
        // Enter goes first so that the chat takes the typing that follows. The two frames let the
        // game react before the text arrives.
        Press(Key.Enter);
        Frames(2);
        input.AddTypedText(text);
        Frames(1);
        // The closing Enter is given both as a pressed key and as a typed newline in the same
        // frame, since the engine takes keys and typed text separately.
        input.SetKey(Key.Enter, true);
        input.AddTypedChar('\n');
        Frames(1);
        input.SetKey(Key.Enter, false);
        Frames(1);
        Say(new { @event = "said", text });
    }

    /// <summary>
    /// Holds the Up key as a player would and returns without a reply; "gassed" comes from
    /// Deadlines once the time is up.
    /// </summary>
    private void Gas(double seconds)
    {
        var car = OwnCar ?? throw new InvalidOperationException("no car to drive");
        m_gasFrom = car.Transform.Position;
        car.HandbrakeInput = 0f;
        car.BrakeInput = 0f;
        m_engine.Input.SetKey(Key.Up, true);
        m_gasUntil = m_clock.Elapsed.TotalSeconds + seconds;
    }

    /// <summary>Puts this car some metres (ten unless said) ahead of another player's car and some to its right, facing its way (for pictures of both).</summary>
    private void Meet(string arg)
    {
        // "Ann 12 3" means 12 metres ahead of Ann's car and 3 to its right; "Ann" alone means 10
        // and 0. Negative numbers put the car behind or to the left.
        var words = arg.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        string owner = words.Length > 0 ? words[0] : "";
        float ahead = words.Length > 1 ? (float)Seconds(words[1]) : 10f;
        float aside = words.Length > 2 ? (float)Seconds(words[2]) : 0f;
        var own = OwnCar ?? throw new InvalidOperationException("no car to move");
        var other = CarGamePlugin.AllVehicles.FirstOrDefault(c => c.GetComponent<NetworkView>() is { IsMine: false, Owner: { } o } && o.NickName == owner)
            ?? throw new InvalidOperationException($"no car of {owner} here");
        var t = other.Transform;
        CarSpawner.Place(own, new Point { Position = t.Position + t.Forward * ahead + t.Right * aside - t.Up * (own.GamePlugin()?.GetPlayerHeight() ?? 0f), Rotation = t.Rotation });
        Say(new { @event = "met", owner, own = Describe(own) });
    }

    private void Leave()
    {
        // The pause menu's quit: online it leaves the room, and the online manager then loads the main menu.
        Press(Key.Escape);
        // Waits for the quit button to be visible before clicking it; a menu that stays shut and a
        // click that fails give the same error.
        if (!Until(() => m_engine.Find(InGameMenuLayout.QuitButtonName) is { ActiveInHierarchy: true }, 5) || !Click(InGameMenuLayout.QuitButtonName))
            throw new InvalidOperationException("the pause menu did not open with its quit button");
        bool back = Until(() => m_engine.Scenes.GetLoaded(LevelLoader.MainMenuScene) is not null, 15);
        Say(new { @event = "left", back });
    }

    private void Hour()
    {
        // Taken before the other values are read. Divided by the frequency it gives seconds on a
        // machine-wide counter, so replies from several processes on one computer can be lined up.
        long stamp = Stopwatch.GetTimestamp();
        Say(new { @event = "hour", hour = TimeOfDaySky.Instance?.Hour, networkTime = Client?.Time, stamp, frequency = Stopwatch.Frequency });
    }

    /// <summary>
    /// Writes everything recorded so far and clears nothing, so a later call overwrites the files
    /// with longer tracks.
    /// </summary>
    private void Track()
    {
        string own = Path.Combine(m_context.DataDirectory, "own-track.csv");
        WriteTrack(own, m_ownTrack);
        var remote = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (owner, track) in m_remoteTracks)
        {
            // Files are numbered by the owner's place among the keys, which keeps nicknames out of
            // file names. The remote map in the reply tells whose track each file holds.
            string file = Path.Combine(m_context.DataDirectory, "remote-track-" + m_remoteTracks.Keys.ToList().IndexOf(owner) + ".csv");
            WriteTrack(file, track);
            remote[owner] = file;
        }
        Say(new { @event = "track", own, remote, ownSamples = m_ownTrack.Count });
    }

    /// <summary>
    /// One "time,x,y,z" row per sample, without a header. Invariant culture keeps commas as
    /// separators, and the R format lets the numbers be read back exactly.
    /// </summary>
    private static void WriteTrack(string file, List<(double Time, Vector3 Position)> track)
    {
        var text = new StringBuilder();
        foreach (var (t, p) in track)
            text.Append(CultureInfo.InvariantCulture, $"{t:R},{p.X:R},{p.Y:R},{p.Z:R}\n");
        File.WriteAllText(file, text.ToString());
    }

    // ---- what this machine shows ----

    private object State()
    {
        // Collects what this process shows, so that a caller can compare it with the other
        // players' answers. Missing objects give nulls or empty lists rather than errors.
        var client = Client;
        var remote = new List<object>();
        foreach (var car in CarGamePlugin.AllVehicles)
        {
            var view = car.GetComponent<NetworkView>();
            if (view is null || view.IsMine) continue;
            remote.Add(Describe(car)!);
        }
        var chat = m_engine.FindObjectOfType<InGameChat>();
        var balloons = new List<object>();
        var found = new List<ChatSpeechBallon>();
        m_engine.FindObjectsOfType(found);
        foreach (var b in found)
        {
            // The car a balloon follows identifies its speaker, and the height is measured up from
            // that car's position, or 0 when it follows none.
            var car = b.Following?.GameObject;
            balloons.Add(new { text = b.Text?.Text, over = car?.GetComponent<NetworkView>()?.Owner?.NickName, height = car is null ? 0 : Math.Round(b.Transform.Position.Y - car.Transform.Position.Y, 2) });
        }
        var labels = new List<NetworkPlayerNickname>();
        m_engine.FindObjectsOfType(labels);
        var coins = new List<Coin>();
        m_engine.FindObjectsOfType(coins);
        // The chat entry lists the messages held by the chat, while log lists the lines visible on
        // screen, so the two can differ. Coin names are sorted to make answers comparable.
        return new
        {
            @event = "state",
            room = client?.CurrentRoom?.Name,
            players = client?.CurrentRoom?.Players.Values.Select(p => p.NickName).ToArray(),
            master = client?.MasterClient?.NickName,
            own = Describe(OwnCar),
            remote,
            chat = chat?.Messages.Select(m => new { sender = m.Sender?.NickName, text = m.Text }).ToArray(),
            log = chat?.Lines.Where(l => l.GameObject.ActiveSelf).Select(l => l.Text?.Text).ToArray(),
            balloons,
            labels = labels.Select(l => new { text = l.Text?.Text, over = l.Car?.GetComponent<NetworkView>()?.Owner?.NickName }).ToArray(),
            gold = GameConfig.Gold,
            coinsTaken = coins.Where(c => c.Collected).Select(c => c.GameObject.Name).Order(StringComparer.Ordinal).ToArray(),
        };
    }

    /// <summary>
    /// A null car gives null, so callers may pass OwnCar unchecked. Network fields are null on a
    /// car without a view.
    /// </summary>
    private static object? Describe(VehicleController? car)
    {
        if (car is null) return null;
        var view = car.GetComponent<NetworkView>();
        var p = car.Transform.Position;
        return new
        {
            view = view?.ViewId,
            owner = view?.Owner?.NickName,
            mine = view?.IsMine,
            externalController = car.ExternalController,
            canControl = car.CanControl,
            paint = car.GetComponent<CarGamePlugin>()?.MainColor.ColorToHex(),
            speed = Math.Round(car.Speed, 1),
            gear = car.CurrentGear,
            engine = car.EngineRunning,
            handbrake = Math.Round(car.HandbrakeInput, 2),
            gas = Math.Round(car.GasInput, 2),
            touching = car.GetComponent<CarGamePlugin>()?.isTouchSomething,
            heading = Math.Round(Rotations.ToEuler(car.Transform.Rotation).Y, 1),
            position = new[] { Math.Round(p.X, 2), Math.Round(p.Y, 2), Math.Round(p.Z, 2) },
        };
    }

    // ---- hands on the widgets ----

    private MultiplayerLobbyMenuBehaviour? Lobby() => m_engine.FindObjectOfType<MultiplayerLobbyMenuBehaviour>(includeInactive: true);

    /// <summary>
    /// Passes Frame along so the game can run during the click. Callers that depend on the widget
    /// must check the result.
    /// </summary>
    private bool Click(string name) => ScenarioPointer.Click(m_engine, m_engine.Find(name)?.GetComponent<RectTransform>(), Frame);

    /// <summary>
    /// Typed text goes to the engine's input, not to a named field, so the click that comes first
    /// decides where it lands.
    /// </summary>
    private void Type(string field, string text)
    {
        if (!Click(field)) throw new InvalidOperationException($"no field {field} on the screen");
        m_engine.Input.AddTypedText(text);
        Frames(2);
    }

    /// <summary>
    /// Holds the key for one frame. The release is seen by the next step, so callers run more
    /// frames before relying on it.
    /// </summary>
    private void Press(Key key)
    {
        m_engine.Input.SetKey(key, true);
        Frames(1);
        m_engine.Input.SetKey(key, false);
    }

    private void Say(object message) => m_context.WriteResult(message);

    private void Error(string message) => Say(new { @event = "error", message });
}
