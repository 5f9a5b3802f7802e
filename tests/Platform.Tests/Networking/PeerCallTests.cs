/*
 * A raw client, Namer, sends hand-built call messages to Ann's game client. One good call goes
 * before and one after 500 with unknown method names, and the test compares the method count and
 * the warnings around them.
 */
using Lanecraft.Engine;
using Lanecraft.OnlineKit;
using Lanecraft.Platform.Networking;
using Lanecraft.Protocol;

namespace Lanecraft.Platform.Tests.Networking;

/// <summary>The game's client against a peer that sends room calls by the thousand: nothing kept for them, and a short log.</summary>
public class PeerCallTests : OnlineTest
{
    [Fact]
    public void Calls_naming_methods_nobody_has_leave_nothing_behind_and_their_warnings_fold()
    {
        var (ann, _) = Create("Ann", "Names");
        var onAnn = TestTemplates.SceneView(Engine, ann, 5);
        var namer = JoinRaw("Namer", "Names");
        var codec = new ValueCodec(new CustomTypeRegistry());
        byte[] Call(string method, string text) => RawClient.Message(RoomMessage.Call, w =>
        {
            // The fields must be written in this order: view id, method name, target, arguments.
            // The id matches Ann's view 5.
            w.WriteInt(5);
            w.WriteString(method);
            w.WriteByte((byte)CallTarget.Others);
            codec.Write(w, new object?[] { text });
        });
        namer.Send(Call("Note", "first"));
        Pump(() => onAnn.Calls.Count == 1, "a real call arrives");
        // Counted after a good call, so anything that Note itself adds is already included.
        int known = NetworkClient.CallableMethodCount;

        for (int i = 0; i < 500; i++) namer.Send(Call("Missing" + i, "x"));
        namer.Send(Call("Note", "last"));
        // The last good call was sent behind the 500, so its arrival shows that they have been
        // dealt with.
        Pump(() => onAnn.Calls.Count == 2, "the calls behind them arrive");

        Assert.Equal(known, NetworkClient.CallableMethodCount);
        Assert.InRange(LogLines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains("Missing", StringComparison.Ordinal)), 1, 3);
    }
}
