using Lanecraft.Engine;
using Lanecraft.Game.Session;

namespace Lanecraft.Game.Ads;

/// <summary>
/// Marks a screen element that exists only while ads are allowed: it goes when they are not, and as soon as they are
/// turned off. It looks when it is first shown and each time again (ads are turned off in the settings, while the
/// element's own screen is hidden), and listens while shown.
/// </summary>
public sealed class DestroyIfDisabledAD : Component
{
    protected override void OnEnable()
    {
        GameConfig.OnAllowADChanged += OnAllowADChanged;
        if (!GameConfig.AllowAD) Engine.Destroy(GameObject);
    }

    protected override void OnDisable() => GameConfig.OnAllowADChanged -= OnAllowADChanged;

    private void OnAllowADChanged(bool allowed)
    {
        if (!allowed) Engine.Destroy(GameObject);
    }
}
