namespace Lanecraft.Platform.Social;

/// <summary>Opens a web address outside the game (the player's browser). The game finds it as the resource <see cref="ResourceName"/>.</summary>
public interface IUrlOpener
{
    public const string ResourceName = "UrlOpener";

    /// <summary>Starts opening <paramref name="url"/>; false when it could not be handed to anything. Never throws.</summary>
    bool Open(string url);
}
