using System.Globalization;

namespace Lanecraft.Online.Bench;

/// <summary>One of the other players: a real car of its own driving a circle, streaming to the room, its true track written out when told to stop.</summary>
public static class Bot
{
    public static int Run(string[] args)
    {
        int slot = int.Parse(args[1], CultureInfo.InvariantCulture);
        int roomPort = int.Parse(args[2], CultureInfo.InvariantCulture);
        int chatPort = int.Parse(args[3], CultureInfo.InvariantCulture);
        string folder = args[4];
        using var world = new BenchWorld("bot" + slot.ToString(CultureInfo.InvariantCulture), roomPort, chatPort);
        world.Enter(slot);
        var track = new Track(60 * 60 * 10);
        bool stop = false;
        var reader = new Thread(() =>
        {
            Console.In.ReadLine();
            stop = true;
        }) { IsBackground = true };
        reader.Start();
        while (!Volatile.Read(ref stop))
        {
            world.Frame();
            if (world.Car is { } car) track.Add(world.Client.Time, car.Transform.Position);
        }
        track.Write(Path.Combine(folder, $"bot{slot.ToString(CultureInfo.InvariantCulture)}.csv"));
        return 0;
    }
}
