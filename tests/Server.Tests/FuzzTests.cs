/*
 * Throws a seeded mix of valid, mangled and random packets at the room and chat services while two
 * players sit in a full room. Make builds well-formed samples once, Mutate damages copies of them,
 * and the test's main loop keeps up to six raw connections busy sending both sorts. Afterwards the
 * test checks the log for failed handlers, plays a call in the untouched room, waits for the user
 * and room counts to fall back to their starting values, and connects fresh users to both
 * services.
 */
using System.Diagnostics;
using Lanecraft.Platform.Chat;
using Lanecraft.Protocol;
using LiteNetLib;

namespace Lanecraft.Server.Tests;

/// <summary>Random, truncated and bit-flipped packets at both services: nothing crashes, nothing is left behind, other rooms play on.</summary>
public class FuzzTests : OnlineTest
{
    /// <summary>
    /// The loop tests this only between passes, and a pass sends at most 6 x 4 = 24 packets, so the
    /// total can end a little above it, at 4023 at most.
    /// </summary>
    private const int PacketBudget = 4000;
    /// <summary>
    /// Must stay above s_roomSamples: static initializers run in textual order, and several samples
    /// are written with this codec while that array is being built.
    /// </summary>
    private static readonly ValueCodec s_codec = new(new CustomTypeRegistry());

    /// <summary>
    /// Puts the kind in byte 0 and lets the caller write the rest. Mutate relies on that position
    /// when it copies a kind onto random bytes.
    /// </summary>
    private static byte[] Make(byte kind, Action<PacketWriter> body)
    {
        var w = new PacketWriter();
        w.WriteByte(kind);
        body(w);
        return w.ToArray();
    }

    /// <summary>
    /// One well-formed packet for each request listed. They share the room name "Fuzz" and the id
    /// 1001, so samples sent unchanged can build on one another: a room is created, joined, and an
    /// object made and destroyed in it.
    /// </summary>
    private static readonly byte[][] s_roomSamples =
    [
        Make((byte)RoomMessage.JoinLobby, w => w.WriteString("")),
        Make((byte)RoomMessage.CreateRoom, w => { w.WriteString("Fuzz"); w.WriteByte(8); w.WriteBool(true); w.WriteBool(false); w.WriteString(""); }),
        Make((byte)RoomMessage.JoinRoom, w => w.WriteString("Fuzz")),
        Make((byte)RoomMessage.JoinRandomRoom, _ => { }),
        Make((byte)RoomMessage.SetNickname, w => w.WriteString("Fuzzy")),
        Make((byte)RoomMessage.SetProperties, w => { w.WriteInt(1); s_codec.Write(w, new Dictionary<string, object?> { ["a"] = new object?[] { 1, "x", 2.5 } }); }),
        Make((byte)RoomMessage.Instantiate, w => { w.WriteInt(1001); w.WriteString("GameCars/Any"); for (int i = 0; i < 7; i++) w.WriteFloat(1); w.WriteByte(0); }),
        Make((byte)RoomMessage.Destroy, w => w.WriteInt(1001)),
        Make((byte)RoomMessage.Call, w => { w.WriteInt(5); w.WriteString("Note"); w.WriteByte(2); s_codec.Write(w, new object?[] { "fuzz" }); }),
        Make((byte)RoomMessage.Stream, w => { w.WriteInt(1); w.WriteByte(1); w.WriteInt(1001); w.WriteUShort(5); s_codec.Write(w, 1f); }),
        Make((byte)RoomMessage.TimeRequest, w => w.WriteLong(1)),
        Make((byte)RoomMessage.LeaveRoom, _ => { }),
    ];

    private static readonly byte[][] s_chatSamples =
    [
        Make((byte)ChatMessage.Subscribe, w => { w.WriteByte(1); w.WriteString("Fuzz"); w.WriteInt(5); }),
        Make((byte)ChatMessage.Publish, w => { w.WriteString("Fuzz"); w.WriteString("noise"); }),
        Make((byte)ChatMessage.Unsubscribe, w => { w.WriteByte(1); w.WriteString("Fuzz"); }),
        Make((byte)ChatMessage.SendPrivate, w => { w.WriteString("Ann"); w.WriteString("psst"); }),
    ];

    /// <summary>
    /// Picks a sample and damages it in one of three equally likely ways. The result may be empty,
    /// from a zero-length draw in the first two cases, and the caller has to skip it.
    /// </summary>
    private static byte[] Mutate(Random random, byte[][] samples)
    {
        var sample = samples[random.Next(samples.Length)];
        switch (random.Next(3))
        {
            case 0: // random bytes behind a real kind
            {
                var junk = new byte[random.Next(0, 120)];
                random.NextBytes(junk);
                // With a valid kind in front, the junk gets as far as that kind's reader and is
                // not dismissed at the first byte.
                if (junk.Length > 0) junk[0] = sample[0];
                return junk;
            }
            case 1: // truncated
                // The upper bound of Next is exclusive, so the cut is strictly shorter than the
                // sample.
                return sample[..random.Next(0, sample.Length)];
            default: // a few flipped bytes
            {
                // The samples are shared for the whole run; flipping bits in place would spoil
                // them for later picks.
                var copy = (byte[])sample.Clone();
                // The limit is drawn again on each pass, which gives one to three flips: i = 0
                // passes whatever is drawn, i = 3 fails even against the highest limit, 1 + 2.
                for (int i = 0; i < 1 + random.Next(3); i++) copy[random.Next(copy.Length)] ^= (byte)(1 << random.Next(8));
                return copy;
            }
        }
    }

    [Fact]
    public void Random_and_truncated_packets_harm_nobody_else()
    {
        // A fuzzer is dropped after a hundred bad packets here (not eight), so each connection carries many,
        StartServer(o =>
        {
            o.MaxMalformedPerPeer = 100;
            o.ConnectBurstPerAddress = 1000; // and connects a hundred and fifty times from one address
        });
        var (ann, _) = Create("Ann", "Safe", maxPlayers: 2); // full, so no fuzzer can join it
        var (ben, _) = Join("Ben", "Safe");
        var chatOnAnn = TestTemplates.SceneView(Engine, ann, 5);
        var chatOnBen = TestTemplates.SceneView(Engine, ben, 5);
        // Taken once Ann and Ben are seated, as the values the services must return to after the
        // fuzzers leave.
        int roomsBefore = Server.Rooms.RoomCount, usersBefore = Server.Rooms.UserCount;

        var random = new Random(1234);
        var clock = Stopwatch.StartNew();
        var fuzzers = new List<RawClient>();
        int sent = 0, connections = 0;
        while (sent < PacketBudget && clock.ElapsedMilliseconds < 4000)
        {
            // ToList makes a copy, because removing from the list while enumerating it would
            // throw.
            foreach (var gone in fuzzers.Where(f => f.Disconnected is not null).ToList())
            {
                gone.Dispose();
                fuzzers.Remove(gone);
            }
            while (fuzzers.Count < 6 && connections < 150)
            {
                // Every third connection goes to chat (2, 5, 8), and every fifth opens with
                // garbage (4, 9, 14). The two overlap, so number 14 sends garbage to the chat
                // port.
                bool chat = connections % 3 == 2;
                byte[] hello;
                if (connections % 5 == 4)
                {
                    hello = new byte[random.Next(0, 80)];
                    random.NextBytes(hello); // a connection request that is garbage
                }
                else if (chat)
                {
                    var w = new PacketWriter();
                    new ChatHello("lanecraft", "v", "fuzz" + connections, new Dictionary<string, string> { ["Name"] = "F" + connections }).Write(w);
                    hello = w.ToArray();
                }
                else hello = RawClient.RoomHello(Version, "F" + connections);
                fuzzers.Add(new RawClient(chat ? Server.Chat.Port : Server.Rooms.Port, hello) { IsChat = chat });
                connections++;
            }
            foreach (var f in fuzzers)
            {
                f.Poll();
                if (!f.Connected) continue;
                for (int i = 0; i < 4; i++)
                {
                    // One packet in four goes out undamaged, so connections also get into rooms
                    // and channels, where later damaged packets meet more state.
                    var packet = random.Next(4) == 0
                        ? (f.IsChat ? s_chatSamples : s_roomSamples)[random.Next(f.IsChat ? s_chatSamples.Length : s_roomSamples.Length)]
                        : Mutate(random, f.IsChat ? s_chatSamples : s_roomSamples);
                    if (packet.Length == 0) continue;
                    f.Send(packet, random.Next(2) == 0 ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Unreliable);
                    sent++;
                }
            }
            // This loop does not go through Pump, so the two honest clients have to be serviced
            // here to stay connected.
            ann.Service();
            ben.Service();
            Thread.Sleep(1);
        }
        Console.WriteLine($"fuzz: {sent} packets over {connections} connections in {clock.ElapsedMilliseconds} ms");
        // The time limit can end the loop early; below 2000 packets the run is taken to have
        // tested too little to count.
        Assert.True(sent >= PacketBudget / 2, $"only {sent} packets were sent");
        // Every bad packet is refused by reading it, none by a handler failing on it.
        Assert.DoesNotContain(ServerLog, l => l.Contains(" failed: ", StringComparison.Ordinal));

        // The room that was never touched still plays.
        chatOnAnn.GetComponent<Lanecraft.Platform.Networking.NetworkView>()!.RPC("Note", CallTarget.Others, "after the storm");
        Pump(() => chatOnBen.Calls.Any(c => c.Text == "after the storm"), "Ann's call reaches Ben");
        // Ann is player 1 and Ben player 2, so any other sender would be a fuzzer's call leaking
        // between rooms.
        Assert.All(chatOnBen.Calls, c => Assert.True(c.Sender is 1 or 2, $"a call from player {c.Sender} reached the safe room"));

        // Every fuzzer gone, nothing is left behind.
        foreach (var f in fuzzers) f.Dispose();
        // Ann and Ben are room users only, which is why the chat count must reach 0 and not a
        // baseline.
        Pump(() => Server.Rooms.UserCount == usersBefore && Server.Rooms.RoomCount == roomsBefore && Server.Chat.UserCount == 0,
            "the services are back to the two players", 8000);
        Console.WriteLine($"fuzz: cleaned up at {clock.ElapsedMilliseconds} ms");
        // Only channels somebody wrote in keep existing (for their history): "Fuzz", and rarely a mangled name.
        Assert.InRange(Server.Chat.ChannelCount, 0, 4);

        // Both services still take new users.
        var (cat, _) = Connect("Cat");
        cat.CreateRoom("After");
        Pump(() => cat.InRoom, "a new room opens");
        var chatClient = NewChat(new ChatListener());
        var auth = new ChatAuthValues("Dan");
        chatClient.Connect("lanecraft", "v", auth);
        Pump(() => chatClient.CanChat, "the chat service still takes users");
    }
}
