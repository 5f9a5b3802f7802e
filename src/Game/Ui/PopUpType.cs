namespace Lanecraft.Game.Ui;

/// <summary>The kind of an in-drive message; it picks the colour and the sound.</summary>
public enum PopUpType
{
    none = 0,
    neutral = 1,
    negative = 2,
    positive = 3,
}
