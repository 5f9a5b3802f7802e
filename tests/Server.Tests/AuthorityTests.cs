/*
 * Sends hand-made packets to the room service and checks that it refuses or drops them while the
 * honest players notice nothing. Ordinary clients create and join the room, then a RawClient joins
 * and writes message bodies field by field. Players are numbered in the order they join, and the
 * assertions rely on that. Pump waits until a condition holds before results are compared.
 */
using System.Numerics;
using Lanecraft.Platform.Networking;
using Lanecraft.Protocol;

namespace Lanecraft.Server.Tests;

/// <summary>A hand-made client tries what the game's client never sends; the service refuses it and the room goes on.</summary>
public class AuthorityTests : OnlineTest
{
    private static readonly ValueCodec s_codec = new(new CustomTypeRegistry());

    public AuthorityTests() => TestTemplates.Register(Engine);

    private static byte[] Message(RoomMessage kind, Action<PacketWriter> body) => RawClient.Message(kind, body);

    private static IEnumerable<(RoomMessage Op, RefusalCode Code)> Refusals(RawClient raw) => raw.Refusals();

    [Fact]
    public void A_player_cannot_act_for_another_and_the_room_is_unharmed()
    {
        var (ann, _) = Create("Ann", "Guarded");
        var annCar = ann.Instantiate(TestTemplates.Car, Vector3.Zero, Quaternion.Identity)!;
        // Ann's car sends no stream of its own, so any tick read on Ben's copy could only come
        // from the forged packet.
        annCar.GetComponent<NetworkView>()!.Synchronization = ViewSynchronization.Off;
        ann.LocalPlayer!.SetCustomProperties(new Dictionary<string, object?> { ["colour"] = "red" });
        var (ben, benReports) = Join("Ben", "Guarded");
        var chatOnBen = TestTemplates.SceneView(Engine, ben, 5);
        var list = new List<NetworkView>();
        Pump(() =>
        {
            // The clients share one engine, so the search finds the views of both and has to be
            // narrowed to Ben's. The list is cleared because it is reused on each try.
            list.Clear();
            Engine.FindObjectsOfType(list);
            return list.Any(v => v.Client == ben && v.ViewId == 1001);
        }, "Ben has Ann's car");
        var copy = list.Single(v => v.Client == ben && v.ViewId == 1001).GetComponent<CarStream>()!;
        var mallory = JoinRaw("Mallory", "Guarded"); // player 3

        // Set Ann's properties.
        mallory.Send(Message(RoomMessage.SetProperties, w =>
        {
            w.WriteInt(1);
            s_codec.Write(w, new Dictionary<string, object?> { ["colour"] = "black" });
        }));
        // Destroy Ann's car, and make an object in Ann's range of views.
        mallory.Send(Message(RoomMessage.Destroy, w => w.WriteInt(1001)));
        // View id 1002 lies in player 1's range next to the car's 1001, and the sender is player
        // 3. Seven floats fill the position and the rotation.
        mallory.Send(Message(RoomMessage.Instantiate, w =>
        {
            w.WriteInt(1002);
            w.WriteString(TestTemplates.Car);
            for (int i = 0; i < 7; i++) w.WriteFloat(0);
            w.WriteByte(0);
        }));
        Pump(() => Refusals(mallory).Count() == 3, "three refusals");
        // The refusals are compared in the order the requests were sent.
        Assert.Equal(new[] { (RoomMessage.SetProperties, RefusalCode.NotAllowed), (RoomMessage.Destroy, RefusalCode.NotAllowed), (RoomMessage.Instantiate, RefusalCode.NotAllowed) },
            Refusals(mallory));

        // Stream Ann's car, and speak as Ann by tacking a sender onto a call.
        var w = new PacketWriter();
        w.WriteByte((byte)RoomMessage.Stream);
        w.WriteInt(1);
        w.WriteByte(1);
        w.WriteInt(1001);
        // The value is encoded in a writer of its own because its length has to go out before it.
        var values = new PacketWriter();
        s_codec.Write(values, 9f);
        w.WriteUShort((ushort)values.Length);
        w.WriteRaw(values.Span);
        mallory.Send(w.Span, LiteNetLib.DeliveryMethod.Unreliable);
        mallory.Send(Message(RoomMessage.Call, m =>
        {
            m.WriteInt(5);
            m.WriteString("Note");
            m.WriteByte((byte)CallTarget.Others);
            s_codec.Write(m, new object?[] { "I am Ann" });
            // Ann's player number, added after the arguments where an ordinary call ends.
            m.WriteInt(1);
        }));
        // The same call without the extra number. It is sent after the forged one, so a forged
        // call that got through would be the first that Ben hears.
        mallory.Send(Message(RoomMessage.Call, m =>
        {
            m.WriteInt(5);
            m.WriteString("Note");
            m.WriteByte((byte)CallTarget.Others);
            s_codec.Write(m, new object?[] { "honest" });
        }));
        Pump(() => chatOnBen.Calls.Count == 1, "the honest call arrives");
        // The packet names no sender, yet Ben sees player 3: the number comes from the connection,
        // not from the message.
        Assert.Equal(("honest", 3), (chatOnBen.Calls[0].Text, chatOnBen.Calls[0].Sender));
        Assert.Equal(0, copy.TicksRead);

        // The room is unharmed: Ann's properties, car and calls are as they were.
        var annOnBen = ben.CurrentRoom!.GetPlayer(1)!;
        Assert.Equal("red", annOnBen.CustomProperties["colour"]);
        Assert.False(copy.IsDestroyed);
        Assert.DoesNotContain(benReports.PropertyUpdates, u => u.Player.ActorNumber == 1 && (string?)u.Changed["colour"] == "black");
        TestTemplates.SceneView(Engine, ann, 5).GetComponent<NetworkView>()!.RPC("Note", CallTarget.Others, "still here");
        Pump(() => chatOnBen.Calls.Count == 2, "Ann's call still arrives");
        Assert.Equal(1, chatOnBen.Calls[1].Sender);
        // A few refused requests do not cost a client its connection; the next test shows what
        // repeated broken packets do.
        Assert.True(mallory.Connected);
    }

    [Fact]
    public void Repeated_malformed_packets_cost_the_sender_its_connection_only()
    {
        var (ann, annReports) = Create("Ann", "Noisy");
        var raw = JoinRaw("Noise", "Noisy");
        // Two bytes follow the kind, too few for the 4-byte player number that this message starts
        // with.
        for (int i = 0; i < 10; i++) raw.Send(new byte[] { (byte)RoomMessage.SetProperties, 1, 2 });
        Pump(() => !raw.Connected && raw.Disconnected is not null, "the noisy peer is dropped");
        Pump(() => annReports.Has("left Noise"), "the room sees it leave");
        Assert.True(ann.InRoom);
        // Only Ann is left on the service.
        Assert.Equal(1, Server.Rooms.UserCount);
    }
}
