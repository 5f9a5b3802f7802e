namespace Lanecraft.Platform.Ads;

/// <summary>One ad load's request: the devices that must be served test ads. A request is built anew for every load.</summary>
public sealed class AdRequest
{
    public AdRequest(params string[] testDevices) => TestDevices = testDevices;

    public IReadOnlyList<string> TestDevices { get; }
}
