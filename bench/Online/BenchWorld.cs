using System.Diagnostics;
using System.Numerics;
using Lanecraft.Content.Lessons;
using Lanecraft.Content.Multiplayer;
using Lanecraft.Engine;
using Lanecraft.Game.Multiplayer;
using Lanecraft.Game.Session;
using Lanecraft.Platform.Networking;
using Lanecraft.Platform.Vehicles;

namespace Lanecraft.Online.Bench;

/// <summary>
/// One player's machine of the benchmark: a headless engine with the game's settings, its cars and their online
/// parts, a flat ground, and the network client serviced every frame; its own car drives a circle on a steady
/// part throttle. Frames run in real time (network time is wall time). Its car's track is kept without allocating.
/// </summary>
public sealed class BenchWorld : IDisposable
{
    public const string Room = "Bench";
    public const float FrameTime = 1f / 60f;
    public const string CarTemplate = "GameCars/Sedan_3";

    private readonly string m_folder;
    private readonly PrefsStore m_prefs;
    private readonly Stopwatch m_clock = Stopwatch.StartNew();
    private double m_nextFrame;

    public BenchWorld(string nick, int roomPort, int chatPort)
    {
        m_folder = Directory.CreateTempSubdirectory("lanecraft-online-bench-").FullName;
        Engine = new GameEngine();
        Engine.Log.MinimumLevel = LogLevel.Warning;
        m_prefs = PrefsStore.Open(Path.Combine(m_folder, "prefs.db"), Engine.Log);
        Engine.Prefs = m_prefs;
        LessonCatalogue.Register(Engine);
        OnlineTemplates.Register(Engine.Resources);
        GameConfig.Multiplayer = true;
        var ground = new GameObject(Engine, "Ground");
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(2000f, 1f, 2000f);
        Client = new NetworkClient(Engine, new NetworkSettings { Port = roomPort, ChatPort = chatPort }) { NickName = nick, AuthUserId = nick };
        CarNetworkSync.RegisterTypes(Client);
        NetworkClient.Instance = Client;
        // Serviced by the frame itself (as the game's driver object would) so its share can be told apart.
    }

    public GameEngine Engine { get; }

    public NetworkClient Client { get; }

    public VehicleController? Car { get; private set; }

    /// <summary>Connects, joins the benchmark's room (making it if there is none) and puts its car on a circle of its own.</summary>
    public void Enter(int slot)
    {
        Client.ConnectUsingSettings(MultiplayerLobbyMenuBehaviour.GameVersion);
        Until(() => Client.IsConnected, 10, "connect");
        Client.JoinRoom(Room);
        var end = m_clock.Elapsed.TotalSeconds + 10;
        while (!Client.InRoom && m_clock.Elapsed.TotalSeconds < end)
        {
            Frame();
            // The first one in finds no room and makes it.
            if (Client.State == ClientState.ConnectedToServer) Client.CreateRoom(Room, new RoomOptions { MaxPlayers = 8, PublishUserId = true });
        }
        if (!Client.InRoom) throw new InvalidOperationException($"{Client.NickName} did not get into the room");
        var centre = new Vector3(slot * 200f - 700f, 0.6f, 0f);
        Car = Client.Instantiate(CarTemplate, centre + new Vector3(20f, 0f, 0f), Quaternion.Identity)!.GetComponent<VehicleController>()!;
        Frame();
        Car.HandbrakeInput = 0f;
        // Throttle through the pedal, as a player drives: the stream carries the pedal, not a cruise control's throttle.
        Car.GasInput = 0.3f;
        Car.SteerInput = 0.35f;
    }

    /// <summary>The work of the last frame, without its wait for its turn (µs).</summary>
    public double LastFrameMicroseconds { get; private set; }

    /// <summary>The network client's share of the last frame (µs): receiving, delivering, streaming, sending.</summary>
    public double LastServiceMicroseconds { get; private set; }


    /// <summary>One frame, after waiting for its turn so that frames keep to 60 a second of real time.</summary>
    public void Frame()
    {
        double now = m_clock.Elapsed.TotalSeconds;
        if (now < m_nextFrame) Thread.Sleep(TimeSpan.FromSeconds(m_nextFrame - now));
        m_nextFrame = Math.Max(m_nextFrame + FrameTime, m_clock.Elapsed.TotalSeconds - FrameTime);
        long start = Stopwatch.GetTimestamp();
        Client.Service();
        LastServiceMicroseconds = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        Engine.Step(FrameTime);
        LastFrameMicroseconds = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
    }

    public void Run(double seconds)
    {
        var end = m_clock.Elapsed.TotalSeconds + seconds;
        while (m_clock.Elapsed.TotalSeconds < end) Frame();
    }

    public void Until(Func<bool> condition, double seconds, string what)
    {
        var end = m_clock.Elapsed.TotalSeconds + seconds;
        while (!condition())
        {
            if (m_clock.Elapsed.TotalSeconds > end) throw new InvalidOperationException($"{Client.NickName} timed out waiting to {what}");
            Frame();
        }
    }

    public void Dispose()
    {
        Client.Dispose();
        Engine.Dispose();
        m_prefs.Dispose();
        try
        {
            Directory.Delete(m_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
