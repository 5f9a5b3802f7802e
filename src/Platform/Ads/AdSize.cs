namespace Lanecraft.Platform.Ads;

/// <summary>A banner's size in interface units; <see cref="SmartBanner"/> spans the screen's width at the network's own height.</summary>
public readonly record struct AdSize(float Width, float Height)
{
    public static AdSize SmartBanner { get; } = new(-1f, -1f);

    public bool IsSmart => Width < 0f;
}

/// <summary>Where a banner sits on the screen.</summary>
public enum AdPosition
{
    Bottom,
    Top,
}
