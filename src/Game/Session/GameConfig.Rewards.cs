namespace Lanecraft.Game.Session;

/// <summary>The one-time rewards of the main menu's rate and share buttons.</summary>
public sealed partial class GameConfig
{
    /// <summary>The rate button was pressed once (its 30 gold are paid).</summary>
    public static bool RateAppDone
    {
        get => Secure.GetBool("RateAppDone", false);
        set => Secure.SetBool("RateAppDone", value);
    }

    /// <summary>The share button was pressed once (its 20 gold are paid).</summary>
    public static bool FacebookMainMenuShared
    {
        get => Secure.GetBool("FacebookMainMenuShared", false);
        set => Secure.SetBool("FacebookMainMenuShared", value);
    }
}
