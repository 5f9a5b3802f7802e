namespace Lanecraft.Protocol;

/// <summary>The first byte of every chat-service message, in both directions.</summary>
public enum ChatMessage : byte
{
    // Client to service.
    Subscribe = 1,
    Unsubscribe = 2,
    Publish = 3,
    SendPrivate = 4,

    // Service to client.
    Subscribed = 64,
    Unsubscribed = 65,
    Messages = 66,
    PrivateMessage = 67,
    Refused = 68,
}
