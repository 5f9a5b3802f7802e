/*
 * Pins down the wire format: values written by ValueCodec come back unchanged, damaged input is
 * refused, and names, chat text and the room handshake follow their rules. Most codec tests write
 * into a PacketWriter and read its span through a PacketReader, using one static codec that knows
 * DriveType. Reading and skipping are tested side by side, since both must accept and refuse the
 * same bytes.
 */
using System.Numerics;

namespace Lanecraft.Protocol.Tests;

public class ProtocolTests
{
    /// <summary>
    /// The order matters: RWD has to stay number 1 for the test that reads it as a WireEnum.
    /// </summary>
    private enum DriveType { FWD, RWD, AWD, BIASED }

    private static readonly ValueCodec s_codec = CreateCodec();

    private static ValueCodec CreateCodec()
    {
        var codec = new ValueCodec(new CustomTypeRegistry());
        // Without this registration a DriveType would come back as a WireEnum instead of the enum
        // itself.
        codec.Types.RegisterEnum(typeof(DriveType));
        return codec;
    }

    public static TheoryData<object?> Values => new()
    {
        null, true, false, (byte)200, -123456, long.MinValue, 3.25f, float.NaN, -1e300, "", "héllo wörld ✓",
        new byte[] { 1, 2, 3 }, new Vector2(1, -2), new Vector3(1, 2, 3), new Quaternion(0.1f, 0.2f, 0.3f, 0.9f),
        new WireColor(1, 0.5f, 0.25f, 1), new WirePlayer(7), DriveType.BIASED,
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void Every_value_comes_back_as_the_same_value_and_type(object? value)
    {
        var back = RoundTrip(value);
        Assert.Equal(value, back);
        // Guards the exact type as well, so that a byte 200 may not return as an int 200; null has
        // no type on either side.
        Assert.Equal(value?.GetType(), back?.GetType());
    }

    [Fact]
    public void Tables_and_arrays_nest_and_keep_their_values()
    {
        var table = new Dictionary<string, object?>
        {
            ["MainColor"] = new WireColor(1, 0, 0, 1),
            ["camber0"] = -1.5f,
            ["_wheelTypeChoise"] = DriveType.AWD,
            ["list"] = new object?[] { 1, "two", null, new Dictionary<string, object?> { ["deep"] = 3.0 } },
        };
        var back = Assert.IsType<Dictionary<string, object?>>(RoundTrip(table));
        Assert.Equal(table["MainColor"], back["MainColor"]);
        Assert.Equal(DriveType.AWD, back["_wheelTypeChoise"]);
        var list = Assert.IsType<object?[]>(back["list"]);
        // The fourth element is a table and is checked on its own below.
        Assert.Equal(new object?[] { 1, "two", null }, list[..3]);
        Assert.Equal(3.0, Assert.IsType<Dictionary<string, object?>>(list[3])["deep"]);
    }

    [Fact]
    public void An_enumeration_the_receiver_does_not_know_arrives_as_its_name_and_number()
    {
        var w = new PacketWriter();
        s_codec.Write(w, DriveType.RWD);
        var r = new PacketReader(w.Span);
        // A fresh registry plays the receiver that has never heard of DriveType.
        Assert.True(new ValueCodec(new CustomTypeRegistry()).TryRead(ref r, out var back));
        Assert.Equal(new WireEnum("DriveType", 1), back);
    }

    [Fact]
    public void The_custom_types_have_their_fixed_codes_and_payloads()
    {
        var w = new PacketWriter();
        // Four different components, so the first float read back shows which one was written
        // first.
        s_codec.Write(w, new Quaternion(2, 3, 4, 1));
        Assert.Equal((byte)'Q', w.Span[0]);
        // One tag byte and four floats of 4 bytes: 1 + 16 = 17. The sizes in the loop below leave
        // the tag out.
        Assert.Equal(17, w.Length);
        Assert.Equal(1f, BitConverter.ToSingle(w.Span[1..5])); // w first
        foreach (var (code, size) in new[] { ('W', 8), ('V', 12), ('Q', 16), ('C', 16), ('P', 4) })
            Assert.Equal(size, ValueTag.CustomPayloadSize((byte)code));
    }

    [Fact]
    public void Every_truncation_of_a_message_fails_cleanly_and_skipping_agrees_with_reading()
    {
        var w = new PacketWriter();
        s_codec.Write(w, new Dictionary<string, object?>
        {
            ["a"] = new object?[] { 1, 2.5f, "x", new byte[] { 9, 9 }, new Vector3(1, 2, 3) },
            ["b"] = DriveType.FWD,
            ["c"] = new WirePlayer(3),
        });
        var full = w.ToArray();
        // Starts at length 0, so the empty message is refused as well.
        for (int length = 0; length < full.Length; length++)
        {
            var r = new PacketReader(full.AsSpan(0, length));
            Assert.False(s_codec.TryRead(ref r, out _), $"a message cut to {length} bytes was read");
            // TryRead has moved the first reader on, so skipping gets a new one over the same
            // bytes.
            var s = new PacketReader(full.AsSpan(0, length));
            Assert.False(ValueCodec.Skip(ref s));
        }
        // The uncut message must pass, which shows that the failures above come from the cut
        // alone.
        var whole = new PacketReader(full);
        Assert.True(ValueCodec.Skip(ref whole));
        Assert.True(whole.CompletedExactly);
    }

    /// <summary>
    /// Lengths are stored low byte first, so 2, 0 means two bytes, and four bytes of 255 make -1.
    /// 0xC3 opens a two-byte UTF-8 sequence that 0x28 cannot continue.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { (byte)'?' })]                         // unknown tag
    [InlineData(new byte[] { (byte)'o', 2 })]                      // a bool that is neither 0 nor 1
    [InlineData(new byte[] { (byte)'s', 2, 0, 0xC3, 0x28 })]       // invalid UTF-8
    [InlineData(new byte[] { (byte)'E', 2, 0, 0xC3, 0x28, 0, 0, 0, 0, 0, 0, 0, 0 })] // enum name not UTF-8
    [InlineData(new byte[] { (byte)'h', 1, 0, 2, 0, 0xC3, 0x28, (byte)'n' })] // table key not UTF-8
    [InlineData(new byte[] { (byte)'x', 255, 255, 255, 255 })]     // negative byte count
    [InlineData(new byte[] { (byte)'a', 255, 255 })]               // more elements than the limit
    public void Malformed_values_are_refused(byte[] data)
    {
        var r = new PacketReader(data);
        Assert.False(s_codec.TryRead(ref r, out _));
        var s = new PacketReader(data);
        // Skip hands back no value, yet it has to check text and limits just as reading does.
        Assert.False(ValueCodec.Skip(ref s));
    }

    [Fact]
    public void Nesting_deeper_than_the_limit_is_refused()
    {
        object? value = 1;
        // Wraps the number MaxValueDepth + 2 times, which is past the limit. The writer accepts
        // this depth; the refusal comes from the reader.
        for (int i = 0; i <= WireLimits.MaxValueDepth + 1; i++) value = new object?[] { value };
        var w = new PacketWriter();
        s_codec.Write(w, value);
        var r = new PacketReader(w.Span);
        Assert.False(s_codec.TryRead(ref r, out _));
    }

    /// <summary>
    /// A null reason means the name is accepted. The last name has 26 letters and 7 digits, 33
    /// characters, one over the limit of 32.
    /// </summary>
    [Theory]
    [InlineData("Alice", null)]
    [InlineData("", "name is empty")]
    [InlineData("Bob\u0007", "name contains a control or invisible character")]
    [InlineData("Eve\u202E", "name contains a control or invisible character")]
    [InlineData("Zero\u200Bwidth", "name contains a control or invisible character")]
    [InlineData("abcdefghijklmnopqrstuvwxyz0123456", "name is longer than 32 characters")]
    public void Names_are_checked_for_length_and_invisible_characters(string name, string? reason) =>
        Assert.Equal(reason, NameRules.Check(name, WireLimits.MaxNameLength, false, "name"));

    /// <summary>
    /// U+3164 and U+FFA0 are Hangul fillers: Unicode classes them as letters but they show as
    /// blanks, so a plain letter test would let them through. Two marks on one letter are fine, as
    /// in Vietnamese and Thai; four are too many.
    /// </summary>
    [Theory]
    [InlineData("Nguyễn 42", null)]
    [InlineData("Nguye\u0302\u0303n", null)]
    [InlineData("\u0E01\u0E34\u0E4A", null)]
    [InlineData("\u3164", "name needs a visible letter or digit")]
    [InlineData("\u3164\u3164 \uFFA0", "name needs a visible letter or digit")]
    [InlineData("   ", "name needs a visible letter or digit")]
    [InlineData("._.", "name needs a visible letter or digit")]
    [InlineData("a\u0301\u0301\u0301\u0301", "name stacks more than 3 marks on one character")]
    [InlineData("Ann\u2028Bob", "name contains a control or invisible character")]
    public void Names_shown_to_players_need_a_visible_letter_or_digit_and_few_marks(string name, string? reason) =>
        Assert.Equal(reason, NameRules.CheckDisplayName(name, WireLimits.MaxNameLength, false, "name"));

    /// <summary>
    /// Line breaks are control or separator characters too, but they get the one-line reason, so
    /// that check has to win. A tab is allowed.
    /// </summary>
    [Theory]
    [InlineData("hello there\tfriend", null)]
    [InlineData("one\ntwo", "message must be one line")]
    [InlineData("one\rtwo", "message must be one line")]
    [InlineData("one\u2028two", "message must be one line")]
    [InlineData("one\u0085two", "message must be one line")]
    [InlineData("\uFFFF", "message contains a control or invisible character")]
    [InlineData("right\u202Eleft", "message contains a control or invisible character")]
    [InlineData("z\u0300\u0301\u0302\u0303\u0304", "message stacks more than 3 marks on one character")]
    public void A_chat_line_is_one_line_of_visible_text(string text, string? reason) =>
        Assert.Equal(reason, NameRules.CheckText(text, WireLimits.MaxChatMessageLength));

    [Fact]
    public void The_version_handshake_reads_back_and_refuses_other_services()
    {
        var w = new PacketWriter();
        new RoomHello("Vobb.Tellavinorsky.1.4", "id-1", "Alice").Write(w);
        Assert.Equal(new RoomHello("Vobb.Tellavinorsky.1.4", "id-1", "Alice"), RoomHello.TryRead(w.Span));
        var chat = new PacketWriter();
        new ChatHello("app", "v", "id", new Dictionary<string, string>()).Write(chat);
        // A chat greeting sent to the room service has to be told apart from a room greeting, not
        // misread as one.
        Assert.Null(RoomHello.TryRead(chat.Span));
        // With its last byte missing the greeting gives null rather than a partly filled record.
        Assert.Null(RoomHello.TryRead(w.Span[..^1]));
    }

    private static object? RoundTrip(object? value)
    {
        var w = new PacketWriter();
        s_codec.Write(w, value);
        var r = new PacketReader(w.Span);
        Assert.True(s_codec.TryRead(ref r, out var back));
        // A codec that left bytes over would put the next value in a packet out of step, so the
        // reader must end exactly at the end.
        Assert.True(r.CompletedExactly);
        return back;
    }
}
