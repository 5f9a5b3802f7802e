/*
 * Handles what a player sends about itself and its room, once Handle has picked the method by
 * message kind. A packet that does not parse gets false; a well-formed request that breaks a rule
 * goes through Fail with a code and a reason, and these checks come before the player's or the
 * room's state changes. Accepted changes, calls and streams are then relayed: Begin starts a
 * message in the shared Out buffer and SendToRoom passes it on. Objects and buffered calls also
 * stay in the Room, from which Join replays them to later players.
 */
using Lanecraft.Protocol;
using LiteNetLib;

namespace Lanecraft.Server.Rooms;

/// <summary>What players do inside a room: names, properties, networked objects, room calls, streams and the clock.</summary>
public sealed partial class RoomService
{
    private bool SetNickname(RoomUser user, ref PacketReader r)
    {
        // UTF-8 takes at most four bytes for a character, so a name of full length still gets past
        // the reader and CheckDisplayName decides on its length.
        string nick = r.ReadString(WireLimits.MaxNameLength * 4);
        if (!r.CompletedExactly) return false;
        if (NameRules.CheckDisplayName(nick, WireLimits.MaxNameLength, true, "nickname") is { } why)
            return Fail(user, RoomMessage.SetNickname, RefusalCode.InvalidName, why);
        user.Nickname = nick;
        // Outside a room there is nobody to tell; the stored name goes out with WritePlayer when
        // the user joins one.
        if (user.Room is null) return true;
        Begin(RoomMessage.NicknameChanged);
        Out.WriteInt(user.Actor);
        Out.WriteString(nick);
        SendToRoom(user.Room, user.Actor);
        return true;
    }

    private bool SetProperties(RoomUser user, ref PacketReader r, ReadOnlySpan<byte> data)
    {
        int target = r.ReadInt();
        if (r.Failed) return false; // shorter than its header: refused before anything is cut from it
        // Skips the kind byte and the four-byte target, so the table starts at data[5].
        var table = data[(1 + 4)..];
        if (!RawTable.TryParse(table, m_entries, m_keys)) return false;
        const RoomMessage op = RoomMessage.SetProperties;
        if (user.Room is null) return Fail(user, op, RefusalCode.NotInRoom, "not in a room");
        if (target != user.Actor) return Fail(user, op, RefusalCode.NotAllowed, "a player may set only its own properties");
        // Merging happens in the spare dictionary, so a refusal at any check below leaves the
        // stored properties as they were.
        var merged = m_mergedProperties;
        merged.Clear();
        foreach (var (key, value) in user.Properties) merged.Add(key, value);
        foreach (var (key, value) in m_entries)
        {
            if (NameRules.Check(key, WireLimits.MaxKeyBytes, false, "property key") is { } why) return Fail(user, op, RefusalCode.InvalidName, why);
            // A null value deletes its key, and deleting an absent key does nothing. With a and b
            // stored, an update of b = null and c = 1 leaves a and c, which counts as 2
            // properties.
            if (RawTable.IsNull(value)) merged.Remove(key);
            else merged[key] = value;
        }
        // The limits hold for what is stored, and what is stored must read back on every joiner's client.
        if (merged.Count > Options.MaxPropertiesPerPlayer) return Fail(user, op, RefusalCode.TooMany, $"a player has at most {Options.MaxPropertiesPerPlayer} properties");
        if (RawTable.Bytes(merged) > Options.MaxPropertyBytesPerPlayer) return Fail(user, op, RefusalCode.TooLarge, $"a player's properties hold at most {Options.MaxPropertyBytesPerPlayer} bytes");
        // An update may be readable by itself and still push the merged table over the element
        // budget, so the whole result is encoded and read back before it is stored.
        m_tableCheck.Reset();
        RawTable.Write(m_tableCheck, merged);
        if (!RawTable.IsReadable(m_tableCheck.Span))
            return Fail(user, op, RefusalCode.TooMany, $"a player's properties hold at most {WireLimits.MaxElementsPerValue} values in all, nested at most {WireLimits.MaxValueDepth} deep");
        // The two dictionaries trade places: the old table becomes the spare for the next merge,
        // which clears it. Nothing may therefore hold on to a reference to a player's Properties
        // across updates.
        m_mergedProperties = user.Properties;
        user.Properties = merged;
        Begin(RoomMessage.PropertiesChanged);
        Out.WriteInt(user.Actor);
        // Only the update is relayed, as it was received, so its null values tell the other
        // clients which keys to drop.
        Out.WriteRaw(table);
        SendToRoom(user.Room, 0);
        return true;
    }

    private bool Instantiate(RoomUser user, ref PacketReader r)
    {
        int view = r.ReadInt();
        string template = r.ReadString(WireLimits.MaxTemplateNameLength * 4);
        var placement = r.ReadRaw(PlacementBytes);
        byte group = r.ReadByte();
        // The placement is never interpreted here, only required to have its full fixed length.
        if (!r.CompletedExactly) return false;
        const RoomMessage op = RoomMessage.Instantiate;
        var room = user.Room;
        if (room is null) return Fail(user, op, RefusalCode.NotInRoom, "not in a room");
        // With V views per player, player 3 may use 3V + 1 to 4V - 1. Multiples of V are refused,
        // and numbers below V, negative ones included, divide to 0 or less, which is no player's
        // number.
        if (view / WireLimits.ViewsPerPlayer != user.Actor || view % WireLimits.ViewsPerPlayer == 0)
            return Fail(user, op, RefusalCode.NotAllowed, $"view {view} is not in player {user.Actor}'s range");
        if (room.Objects.ContainsKey(view)) return Fail(user, op, RefusalCode.NotAllowed, $"view {view} exists already");
        if (NameRules.Check(template, WireLimits.MaxTemplateNameLength, false, "template name") is { } why) return Fail(user, op, RefusalCode.InvalidName, why);
        if (user.ObjectCount >= Options.MaxObjectsPerPlayer) return Fail(user, op, RefusalCode.TooMany, $"a player owns at most {Options.MaxObjectsPerPlayer} objects");
        // The placement is copied because the object outlives the packet it was read from.
        var o = new NetObject(view, user.Actor, template, placement.ToArray(), group);
        room.Objects.Add(view, o);
        // Has to keep step with room.Objects: DestroyObject lowers it, and Join sets it back to 0.
        user.ObjectCount++;
        Begin(RoomMessage.ObjectCreated);
        WriteObject(o);
        SendToRoom(room, user.Actor);
        return true;
    }

    private bool DestroyObject(RoomUser user, ref PacketReader r)
    {
        int view = r.ReadInt();
        if (!r.CompletedExactly) return false;
        const RoomMessage op = RoomMessage.Destroy;
        var room = user.Room;
        if (room is null) return Fail(user, op, RefusalCode.NotInRoom, "not in a room");
        if (!room.Objects.TryGetValue(view, out var o)) return Fail(user, op, RefusalCode.NotAllowed, $"view {view} is not a networked object");
        if (o.Owner != user.Actor) return Fail(user, op, RefusalCode.NotAllowed, $"view {view} belongs to player {o.Owner}");
        // RemoveObject leaves this count alone, so it is lowered here. The requester also receives
        // the ObjectDestroyed message that RemoveObject sends.
        user.ObjectCount--;
        RemoveObject(room, view);
        return true;
    }

    private bool Call(RoomUser user, ref PacketReader r, ReadOnlySpan<byte> data)
    {
        int view = r.ReadInt();
        string method = r.ReadString(WireLimits.MaxMethodNameLength * 4);
        var target = (CallTarget)r.ReadByte();
        // The reader started after the kind byte, so its positions are one less than those in
        // data: after 10 bytes read, the arguments start at data[11].
        int argsAt = 1 + r.Position;
        if (!ValueCodec.Skip(ref r) || !r.CompletedExactly || !target.IsValid()) return false;
        var args = data[argsAt..];
        // Skip has read a whole value by now, so args holds at least its tag byte and the index
        // cannot fail.
        if (args[0] != ValueTag.Array && args[0] != ValueTag.Null) return false;
        const RoomMessage op = RoomMessage.Call;
        var room = user.Room;
        if (room is null) return Fail(user, op, RefusalCode.NotInRoom, "not in a room");
        if (NameRules.Check(method, WireLimits.MaxMethodNameLength, false, "method name") is { } why) return Fail(user, op, RefusalCode.InvalidName, why);
        // The room's own views have no entry in Objects, so their number range alone is enough.
        if (!Room.IsRoomView(view) && !room.Objects.ContainsKey(view)) return Fail(user, op, RefusalCode.NotAllowed, $"view {view} does not exist");
        if (args.Length > Options.MaxCallBytes) return Fail(user, op, RefusalCode.TooLarge, $"call arguments hold at most {Options.MaxCallBytes} bytes");
        // Read once, so a kept call carries the same time to later joiners as to the players
        // present now.
        double time = Clock.Now;
        if (target.IsBuffered())
        {
            // Built before the limits are checked because its Bytes count towards the room's
            // budget: a method name of 3 characters with 10 argument bytes costs 3 * 2 + 10 = 16.
            // A call that cannot be kept is refused outright and not delivered to anyone.
            var call = new BufferedCall(user.Actor, view, method, time, args.ToArray());
            if (room.BufferedCallsOf(user.Actor) >= Options.MaxBufferedCallsPerPlayer)
                return Fail(user, op, RefusalCode.TooMany, $"a player keeps at most {Options.MaxBufferedCallsPerPlayer} calls in a room");
            if (room.Buffered.Count >= Options.MaxBufferedCallsPerRoom || room.BufferedBytes + call.Bytes > Options.MaxBufferedCallBytesPerRoom)
                return Fail(user, op, RefusalCode.TooMany, $"a room keeps at most {Options.MaxBufferedCallsPerRoom} calls of {Options.MaxBufferedCallBytesPerRoom} bytes in all");
            room.Keep(call);
        }
        // The sender runs its own call at once; everyone else gets it stamped with the sender and the time.
        Begin(RoomMessage.CallDelivered);
        Out.WriteInt(user.Actor);
        Out.WriteInt(view);
        Out.WriteString(method);
        Out.WriteDouble(time);
        Out.WriteRaw(args);
        SendToRoom(room, user.Actor);
        return true;
    }

    /// <summary>
    /// One tick of a player's streams: a sequence number, then (view, length, values) records. Every view
    /// must be the sender's; the packet is relayed unreliably to the other players with the sender stamped.
    /// </summary>
    private bool Stream(RoomUser user, ReadOnlySpan<byte> data)
    {
        var room = user.Room;
        if (room is null) return true; // a tick in flight while leaving: not malformed
        if (data.Length > WireLimits.MaxStreamPacketBytes) return false;
        var r = new PacketReader(data[1..]);
        // The sequence number is only stepped over; receivers get it unchanged with the rest of
        // the packet.
        r.ReadInt();
        int count = r.ReadByte();
        for (int i = 0; i < count && !r.Failed; i++)
        {
            int view = r.ReadInt();
            int length = r.ReadUShort();
            // A reader of its own confines the values to the record's stated length, so a value
            // running past it cannot eat into the next record.
            var values = new PacketReader(r.ReadRaw(length));
            while (values.Remaining > 0 && ValueCodec.Skip(ref values)) { }
            if (values.Failed) return false;
            // OwnerOf gives 0 for a view that does not exist, and player numbers start at 1, so
            // unknown views are dropped here too.
            if (room.OwnerOf(view) != user.Actor)
            {
                // Streaming a view that is not yours: the whole tick is dropped, and it counts against the peer.
                return false;
            }
        }
        if (!r.CompletedExactly) return false;
        // Nothing is written until all records have passed, so a packet is relayed whole or not at
        // all.
        Begin(RoomMessage.StreamDelivered);
        Out.WriteInt(user.Actor);
        Out.WriteRaw(data[1..]);
        SendToRoom(room, user.Actor, DeliveryMethod.Unreliable);
        return true;
    }

    private bool TimeRequest(RoomUser user, ref PacketReader r)
    {
        // The stamp goes back unchanged beside the service's time, which lets the client match the
        // reply to its request.
        long stamp = r.ReadLong();
        if (!r.CompletedExactly) return false;
        Begin(RoomMessage.TimeReply);
        Out.WriteLong(stamp);
        Out.WriteDouble(Clock.Now);
        Send(user.Peer, DeliveryMethod.Unreliable);
        return true;
    }
}
