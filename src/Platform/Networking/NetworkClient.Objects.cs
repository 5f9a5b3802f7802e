/*
 * Creates, tracks and destroys the networked objects of a room, keeping each one's view in m_views
 * under its number. A local Instantiate picks a number, spawns the object through Spawn and then
 * announces it; a received creation goes through the same Spawn with the number and owner from the
 * message. Spawn hands the identity over in a thread-static slot while the engine builds the
 * object, then registers the view. Destruction removes the view from m_views before the engine
 * destroys its object, whether the order came from here, from a message or from leaving the room.
 */
using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Protocol;

namespace Lanecraft.Platform.Networking;

public sealed partial class NetworkClient
{
    /// <summary>
    /// Identity for the object Spawn is building on this thread. Taking it empties the slot, so one
    /// view at most receives it.
    /// </summary>
    [ThreadStatic] private static PendingView? t_pendingView;

    private readonly Dictionary<int, NetworkView> m_views = new();
    private readonly List<NetworkView> m_viewScratch = new();
    /// <summary>
    /// Next slot to try, kept between 1 and ViewsPerPlayer - 1 by AllocateView.
    /// </summary>
    private int m_nextViewSlot = 1;

    internal sealed record PendingView(NetworkClient Client, int ViewId, int Owner, string Template);

    internal static PendingView? TakePendingView()
    {
        var pending = t_pendingView;
        t_pendingView = null;
        return pending;
    }

    /// <summary>The view of that number known to this client, if any.</summary>
    public NetworkView? GetView(int viewId) => m_views.GetValueOrDefault(viewId);

    /// <summary>
    /// A number held by another living view is refused, and the newcomer stays unregistered. A dead
    /// holder is simply replaced.
    /// </summary>
    internal bool RegisterView(NetworkView view)
    {
        if (m_views.TryGetValue(view.ViewId, out var existing) && existing != view && existing.IsAlive())
        {
            Log.Warning($"View {view.ViewId} is already used by {existing}; {view} is not networked.");
            return false;
        }
        m_views[view.ViewId] = view;
        return true;
    }

    /// <summary>
    /// Removes the entry only if it still points to this view; a dead view whose number was taken
    /// over must not remove its successor.
    /// </summary>
    internal void UnregisterView(NetworkView view)
    {
        if (m_views.TryGetValue(view.ViewId, out var known) && known == view) m_views.Remove(view.ViewId);
    }

    private void RegisterGameTypes()
    {
        var types = Codec.Types;
        types.Register(ValueTag.Colour, typeof(Color), static (w, o) =>
        {
            var c = (Color)o;
            w.WriteFloat(c.R);
            w.WriteFloat(c.G);
            w.WriteFloat(c.B);
            w.WriteFloat(c.A);
        }, static (ref PacketReader r) => new Color(r.ReadFloat(), r.ReadFloat(), r.ReadFloat(), r.ReadFloat()));
        // Only the actor number travels. The reader looks it up in the current room and falls back
        // to a WirePlayer carrying the number when that player is not there.
        types.Register(ValueTag.Player, typeof(NetworkPlayer), static (w, o) => w.WriteInt(((NetworkPlayer)o).ActorNumber),
            (ref PacketReader r) =>
            {
                int actor = r.ReadInt();
                return CurrentRoom?.GetPlayer(actor) is { } p ? p : new WirePlayer(actor);
            });
    }

    // ---- objects ----

    /// <summary>
    /// Makes a networked object from a template, owned by the local player, on every device of the room
    /// (late joiners too). Returns the local object, or null when the template is unknown or no room is joined.
    /// </summary>
    public GameObject? Instantiate(string templateName, Vector3 position, Quaternion rotation, byte group = 0)
    {
        if (LocalPlayer is null)
        {
            Log.Warning($"Cannot instantiate \"{templateName}\" outside a room.");
            return null;
        }
        int view = AllocateView();
        if (view == 0)
        {
            Log.Warning("This player has no free view numbers left.");
            return null;
        }
        // Spawning comes before sending, so an unknown template returns null without anything
        // being announced to the room.
        var go = Spawn(templateName, position, rotation, view, LocalPlayer.ActorNumber);
        if (go is null || m_offline) return go;
        Begin(RoomMessage.Instantiate);
        m_out.WriteInt(view);
        m_out.WriteString(templateName);
        WritePlacement(position, rotation);
        m_out.WriteByte(group);
        SendReliable();
        return go;
    }

    /// <summary>
    /// Searches round-robin from the last slot used, so a freed number is not reused until the
    /// others have had their turn. If ViewsPerPlayer were 1000, actor 2 with slot 5 would get 2005,
    /// and slot 999 would be followed by 999 % 999 + 1 = 1. Slot 0 is never handed out, and a
    /// result of 0 means that all are taken.
    /// </summary>
    private int AllocateView()
    {
        int actor = LocalPlayer!.ActorNumber;
        for (int tries = 0; tries < WireLimits.ViewsPerPlayer - 1; tries++)
        {
            int slot = m_nextViewSlot;
            m_nextViewSlot = slot % (WireLimits.ViewsPerPlayer - 1) + 1;
            int view = actor * WireLimits.ViewsPerPlayer + slot;
            if (!m_views.ContainsKey(view)) return view;
        }
        return 0;
    }

    private GameObject? Spawn(string templateName, Vector3 position, Quaternion rotation, int view, int owner)
    {
        var template = m_engine.Resources.Load<Template>(templateName);
        if (template is null)
        {
            Log.Warning($"No template named \"{templateName}\" for networked view {view}.");
            return null;
        }
        t_pendingView = new PendingView(this, view, owner, templateName);
        GameObject go;
        try
        {
            go = m_engine.Instantiate(template, position, rotation, null, keepLocal: false);
            var nv = go.GetComponent<NetworkView>() ?? go.AddComponent<NetworkView>();
            // A view that did not pick up its identity during instantiation still has number 0 and
            // gets it here.
            if (nv.ViewId == 0 && TakePendingView() is { } p)
            {
                nv.Client = this;
                nv.ViewId = p.ViewId;
                nv.OwnerActorNumber = p.Owner;
                nv.TemplateName = p.Template;
            }
            if (nv.ViewId == view && RegisterView(nv)) nv.MarkRegistered();
        }
        finally
        {
            // Also runs when instantiation throws, so a leftover identity cannot reach the next
            // object built on this thread.
            t_pendingView = null;
        }
        return go;
    }

    /// <summary>
    /// W goes first; OnObjectCreated reads in this order and rearranges the parts for the
    /// Quaternion constructor.
    /// </summary>
    private void WritePlacement(Vector3 p, Quaternion q)
    {
        m_out.WriteFloat(p.X);
        m_out.WriteFloat(p.Y);
        m_out.WriteFloat(p.Z);
        m_out.WriteFloat(q.W);
        m_out.WriteFloat(q.X);
        m_out.WriteFloat(q.Y);
        m_out.WriteFloat(q.Z);
    }

    /// <summary>Destroys a networked object of the local player for everyone in the room.</summary>
    public bool Destroy(GameObject? go)
    {
        var view = go?.GetComponent<NetworkView>();
        if (view is null || view.Client != this || view.IsRoomView)
        {
            Log.Warning($"{go?.Name ?? "nothing"} is not a networked object of this client.");
            return false;
        }
        if (!view.IsMine)
        {
            Log.Warning($"View {view.ViewId} belongs to another player; only its owner can destroy it.");
            return false;
        }
        if (!m_offline)
        {
            Begin(RoomMessage.Destroy);
            m_out.WriteInt(view.ViewId);
            SendReliable();
        }
        UnregisterView(view);
        m_engine.Destroy(view.GameObject);
        return true;
    }

    private void DestroyRoomObjects()
    {
        // Collecting first keeps the enumeration of m_views apart from the removals and destroy
        // calls. Room views are left alone.
        m_viewScratch.Clear();
        foreach (var view in m_views.Values)
        {
            if (!view.IsRoomView) m_viewScratch.Add(view);
        }
        foreach (var view in m_viewScratch)
        {
            m_views.Remove(view.ViewId);
            if (view.IsAlive()) m_engine.Destroy(view.GameObject);
        }
        m_viewScratch.Clear();
    }

    private void OnObjectCreated(ref PacketReader r)
    {
        int view = r.ReadInt(), owner = r.ReadInt();
        string template = r.ReadString(WireLimits.MaxTemplateNameLength * 4);
        var position = new Vector3(r.ReadFloat(), r.ReadFloat(), r.ReadFloat());
        float qw = r.ReadFloat(), qx = r.ReadFloat(), qy = r.ReadFloat(), qz = r.ReadFloat();
        // The group byte is read only to step past it.
        r.ReadByte();
        // A number already in m_views is ignored, so a repeated creation does not spawn a second
        // object.
        if (r.Failed || CurrentRoom is null || m_views.ContainsKey(view)) return;
        Spawn(template, position, new Quaternion(qx, qy, qz, qw), view, owner);
    }

    private void OnObjectDestroyed(ref PacketReader r)
    {
        int view = r.ReadInt();
        if (r.Failed || !m_views.Remove(view, out var nv)) return;
        if (nv.IsAlive()) m_engine.Destroy(nv.GameObject);
    }
}
