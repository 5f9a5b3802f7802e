using Lanecraft.Engine;
using Lanecraft.Protocol;

namespace Lanecraft.Platform.Networking;

/// <summary>
/// Makes an object networked: its view number, its owner, the components whose state it streams every tick
/// and the room calls sent through it. Views made by <see cref="NetworkClient.Instantiate"/> are numbered by the
/// client; a view placed in a scene carries a fixed number below 1000 and belongs to the room (its master).
/// </summary>
public sealed class NetworkView : Component
{
    private bool m_registered;

    /// <summary>The view number, the same on every device.</summary>
    public int ViewId { get; set; }

    /// <summary>The client the view belongs to; scene views take the game's client.</summary>
    public NetworkClient? Client { get; set; }

    /// <summary>The owning player's number; 0 for a view of the room itself.</summary>
    public int OwnerActorNumber { get; internal set; }

    /// <summary>The template the object was made from, for networked objects.</summary>
    public string? TemplateName { get; internal set; }

    public bool IsRoomView => ViewId is > 0 and < WireLimits.ViewsPerPlayer;

    /// <summary>The owner: the player who made the object, or for a room view the master client.</summary>
    public NetworkPlayer? Owner
    {
        get
        {
            Bind();
            var room = Client?.CurrentRoom;
            return room?.GetPlayer(IsRoomView ? room.MasterClientId : OwnerActorNumber);
        }
    }

    /// <summary>True when the local player owns this view (a room view: when it is the master client, or offline).</summary>
    public bool IsMine
    {
        get
        {
            Bind();
            var client = Client;
            if (client is null) return false;
            if (client.OfflineMode) return true;
            var local = client.LocalPlayer;
            if (local is null) return false;
            return IsRoomView ? local.IsMasterClient : OwnerActorNumber == local.ActorNumber;
        }
    }

    /// <summary>Components whose stream hook (<see cref="IStreamObserver"/>) runs every tick, in this order.</summary>
    public List<Component> ObservedComponents { get; } = new();

    public ViewSynchronization Synchronization { get; set; } = ViewSynchronization.Unreliable;

    /// <summary>Sends a room call to the marked method <paramref name="method"/> on this object, on the target's devices.</summary>
    public void RPC(string method, CallTarget target, params object?[] args) => Client?.Call(this, method, target, args);

    protected override void OnCreate()
    {
        Bind();
        if (ViewId != 0 && Client is not null && !m_registered) m_registered = Client.RegisterView(this);
    }

    protected override void OnDestroy()
    {
        if (m_registered) Client?.UnregisterView(this);
        m_registered = false;
    }

    /// <summary>A view made while the client instantiates takes its number and owner before any other hook can ask.</summary>
    private void Bind()
    {
        if (ViewId != 0)
        {
            Client ??= NetworkClient.Instance;
            return;
        }
        if (NetworkClient.TakePendingView() is not { } pending) return;
        Client = pending.Client;
        ViewId = pending.ViewId;
        OwnerActorNumber = pending.Owner;
        TemplateName = pending.Template;
    }

    internal void MarkRegistered() => m_registered = true;
}
