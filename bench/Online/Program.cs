using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Lanecraft.Game.Multiplayer;
using Lanecraft.Game.Vehicle;
using Lanecraft.Online.Bench;
using Lanecraft.Platform.Networking;
using Lanecraft.Server;

// The main-thread cost per frame of a machine in a room of eight cars (its own and seven copies, each with its
// physics, following and name label), the bytes that thread allocates per steady frame, and how far each copy is
// from where its car really was at the same network time. The seven other players are processes of their own
// (this program with "bot"), each a real car driving circles; the services run in this process, on loopback.
// Run: dotnet run -c Release --project bench/Online [-- SECONDS [WARMUP]]
if (args.Length > 0 && args[0] == "bot") return Bot.Run(args);

int seconds = args.Length > 0 && int.TryParse(args[0], out int s) && s > 0 ? s : 20;
// The first seconds in a room see one-off growth (a few dozen bytes once); the steady frames come after.
int warmup = args.Length > 1 && int.TryParse(args[1], out int w) && w >= 0 ? w : 20;
const int Others = 7;
using var server = ServerHost.StartLocal(MultiplayerLobbyMenuBehaviour.GameVersion);
string trackFolder = Directory.CreateTempSubdirectory("lanecraft-online-bench-tracks-").FullName;
using var device = new BenchWorld("device", server.Rooms.Port, server.Chat.Port);
device.Enter(0);
var bots = new List<Process>();
try
{
    string program = Environment.ProcessPath!;
    for (int i = 1; i <= Others; i++)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardInput = true, UseShellExecute = false };
        if (Path.GetFileNameWithoutExtension(program) == "dotnet") info.ArgumentList.Add(typeof(BenchWorld).Assembly.Location);
        foreach (var a in new[] { "bot", i.ToString(CultureInfo.InvariantCulture), server.Rooms.Port.ToString(CultureInfo.InvariantCulture),
                     server.Chat.Port.ToString(CultureInfo.InvariantCulture), trackFolder }) info.ArgumentList.Add(a);
        bots.Add(Process.Start(info)!);
    }
    device.Until(() => Copies(device).Count == Others, 60, "see the other seven cars");
    device.Run(warmup);

    var copies = Copies(device);
    var seen = new Track[Others];
    for (int i = 0; i < Others; i++) seen[i] = new Track(seconds * 70 + 100);
    int frames = (int)(seconds / BenchWorld.FrameTime);
    var costs = new double[frames];
    var service = new double[frames];
    long allocated = 0;
    for (int f = 0; f < frames; f++)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        device.Frame();
        costs[f] = device.LastFrameMicroseconds;
        service[f] = device.LastServiceMicroseconds;
        double t = device.Client.Time;
        for (int i = 0; i < Others; i++) seen[i].Add(t, copies[i].Car.Transform.Position);
        allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
    }
    Array.Sort(costs);
    Array.Sort(service);

    foreach (var bot in bots) bot.StandardInput.WriteLine("stop");
    foreach (var bot in bots) bot.WaitForExit(15000);
    var errors = new List<double>();
    for (int i = 0; i < Others; i++)
    {
        var truth = Track.Read(Path.Combine(trackFolder, $"bot{copies[i].Slot}.csv"));
        for (int k = 0; k < seen[i].Count; k++)
        {
            if (truth.At(seen[i].Time(k)) is not { } real) continue;
            var d = seen[i].Position(k) - real;
            errors.Add(new Vector2(d.X, d.Z).Length());
        }
    }
    errors.Sort();
    Console.WriteLine($"room of {Others + 1} cars, {frames} frames over {seconds} s at 60 fps after {warmup} s, {CarNetworkSync.TicksPerSecond} ticks/s");
    Console.WriteLine($"copy position error (horizontal): median {Pick(errors, 0.5):0.000} m, p95 {Pick(errors, 0.95):0.000} m, max {errors[^1]:0.000} m over {errors.Count} samples");
    Console.WriteLine($"main-thread work per frame: median {costs[frames / 2]:0} µs, p95 {costs[(int)(frames * 0.95)]:0} µs, mean {costs.Average():0} µs");
    Console.WriteLine($"  of which the network client's service: median {service[frames / 2]:0} µs, p95 {service[(int)(frames * 0.95)]:0} µs");
    Console.WriteLine($"allocated on the main thread: {allocated} B over {frames} frames ({(double)allocated / frames:0.##} B/frame)");
    Console.WriteLine($"(the copies drove at {copies.Average(c => c.Car.Speed):0} km/h on average at the end)");
    return allocated == 0 ? 0 : 1;
}
finally
{
    foreach (var bot in bots)
    {
        if (!bot.HasExited) bot.Kill(entireProcessTree: true);
        bot.Dispose();
    }
    Directory.Delete(trackFolder, recursive: true);
}

static List<(int Slot, Lanecraft.Platform.Vehicles.VehicleController Car)> Copies(BenchWorld world)
{
    var found = new List<(int, Lanecraft.Platform.Vehicles.VehicleController)>();
    foreach (var car in CarGamePlugin.AllVehicles)
    {
        if (car.GetComponent<NetworkView>() is { IsMine: false, Owner: { } owner } && owner.NickName.StartsWith("bot", StringComparison.Ordinal))
            found.Add((int.Parse(owner.NickName[3..], CultureInfo.InvariantCulture), car));
    }
    return found;
}

static double Pick(List<double> sorted, double q) => sorted.Count == 0 ? double.NaN : sorted[Math.Clamp((int)Math.Ceiling(q * sorted.Count) - 1, 0, sorted.Count - 1)];
