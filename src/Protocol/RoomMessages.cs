namespace Lanecraft.Protocol;

/// <summary>The first byte of every room-service message, in both directions.</summary>
public enum RoomMessage : byte
{
    // Client to service.
    JoinLobby = 1,
    CreateRoom = 2,
    JoinRoom = 3,
    JoinRandomRoom = 4,
    LeaveRoom = 5,
    SetNickname = 6,
    SetProperties = 7,
    Instantiate = 8,
    Destroy = 9,
    Call = 10,
    Stream = 11,
    TimeRequest = 12,

    // Service to client.
    Welcome = 64,
    LobbyJoined = 65,
    RoomList = 66,
    RoomCreated = 67,
    RoomJoined = 68,
    OperationFailed = 69,
    PlayerEntered = 70,
    PlayerLeft = 71,
    MasterChanged = 72,
    PropertiesChanged = 73,
    NicknameChanged = 74,
    ObjectCreated = 75,
    ObjectDestroyed = 76,
    CallDelivered = 77,
    StreamDelivered = 78,
    TimeReply = 79,
    RoomLeft = 80,

    /// <summary>One player of the room just joined, with its properties: as many follow a RoomJoined as it counts.</summary>
    RoomMember = 81,
}

/// <summary>Why the service refused a connection or an operation.</summary>
public enum RefusalCode : byte
{
    None = 0,
    VersionMismatch = 1,
    ConcurrentUserLimit = 2,
    InvalidName = 3,
    RoomExists = 4,
    RoomNotFound = 5,
    RoomFull = 6,
    NoOpenRoom = 7,
    RoomLimit = 8,
    NotInRoom = 9,
    AlreadyInRoom = 10,
    NotAllowed = 11,
    TooLarge = 12,
    TooMany = 13,
    RateLimited = 14,
    Malformed = 15,
    WrongService = 16,

    /// <summary>The connection sent nothing the service needs for too long (or never finished connecting).</summary>
    Idle = 17,

    /// <summary>The same user connected again; the older connection is closed.</summary>
    Replaced = 18,
}

/// <summary>Who receives a room call.</summary>
public enum CallTarget : byte
{
    All = 0,
    Others = 1,
    AllBuffered = 2,
    OthersBuffered = 3,
}

public static class CallTargets
{
    public static bool IsBuffered(this CallTarget t) => t is CallTarget.AllBuffered or CallTarget.OthersBuffered;

    public static bool IsValid(this CallTarget t) => t <= CallTarget.OthersBuffered;
}
