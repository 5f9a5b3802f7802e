using System.Collections;
using Lanecraft.Engine;
using Lanecraft.Platform.Sky;

namespace Lanecraft.Game.Environment;

/// <summary>
/// Shows its renderers only at night (lit windows, lamp light, the car park's lights), and lets the street lamps'
/// light fall on the road only then, so that no pool of light lies under a dark lamp by day. It looks at the sky
/// every 120th frame, so the lights come on within two seconds of dusk; with nothing to switch it removes itself.
/// </summary>
public sealed class EnableRendererAtNight : Component
{
    private static readonly WaitForFrames s_settle = new(5);

    private TimeOfDaySky? sky;
    private bool night;

    public List<Renderer> Renderers { get; } = new();

    /// <summary>The light the street lamps throw round their feet, on with them.</summary>
    public GroundLightMap? Lamps { get; set; }

    protected override void OnStart() => StartRoutine(Begin());

    protected override void OnEnable()
    {
        if (!sky.IsAlive()) sky = TimeOfDaySky.Instance;
        if (sky is not null) Apply(sky.IsNight);
    }

    protected override void OnUpdate()
    {
        if (Time.FrameCount % 120 != 0) return;
        if (!sky.IsAlive()) sky = TimeOfDaySky.Instance;
        if (sky is null) return;
        if (sky.IsNight && !night) Apply(true);
        else if (sky.IsDay && night) Apply(false);
    }

    private IEnumerator Begin()
    {
        yield return s_settle;
        if (Renderers.Count == 0 && Lamps is null)
        {
            Engine.Destroy(this);
            yield break;
        }
        sky = TimeOfDaySky.Instance;
        if (sky is not null) Apply(sky.IsNight);
    }

    private void Apply(bool isNight)
    {
        night = isNight;
        for (int i = 0; i < Renderers.Count; i++)
        {
            if (Renderers[i].IsAlive()) Renderers[i].Enabled = isNight;
        }
        if (Lamps.IsAlive()) Lamps!.Enabled = isNight;
    }
}
