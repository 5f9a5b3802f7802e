using Lanecraft.Platform.Networking;

namespace Lanecraft.Game.Multiplayer;

/// <summary>One chat line received in a city: the text, the player the service says sent it, and the call's network time (s).</summary>
public sealed record ChatMessage(string Text, NetworkPlayer? Sender, double Timestamp);
