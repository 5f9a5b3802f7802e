/*
 * Polls the sky and swaps one material's texture and shader when day turns to night or back.
 * OnStart applies the first look, and isNightTextures then records which one is on, so OnUpdate
 * acts only when the sky disagrees with it.
 */
using Lanecraft.Engine;
using Lanecraft.Platform.Sky;

namespace Lanecraft.Game.Environment;

/// <summary>
/// Gives a material its day picture by day and a self-lit night picture by night (windows that glow in the
/// dark), looking at the sky every 60th frame. Only one of the two pictures is loaded at a time.
/// </summary>
public sealed class DayNightTexturesChange : Component
{
    public const string TextureFolder = "Textures/";
    public const string NightShader = "Legacy Shaders/Self-Illumin/Diffuse";
    public const string DayShader = "Mobile/Diffuse";

    private TimeOfDaySky? sky;
    private Texture? nightTextures;
    private Texture? dayTextures;

    public Material? Material { get; set; }

    public string DayTexturesName { get; set; } = "";

    public string NightTexturesName { get; set; } = "";

    public bool isNightTextures { get; private set; }

    protected override void OnStart()
    {
        sky = TimeOfDaySky.Instance;
        // With no sky the pattern is false, so the day picture is applied.
        isNightTextures = sky is { IsNight: true };
        if (isNightTextures) ApplyNightTextures();
        else ApplyDayTextures();
    }

    protected override void OnUpdate()
    {
        if (Time.FrameCount % 60 != 0) return;
        // A destroyed or missing sky is looked up again at each check; until one exists the
        // current look stays.
        if (!sky.IsAlive()) sky = TimeOfDaySky.Instance;
        if (sky is null) return;
        if (sky.IsNight && !isNightTextures)
        {
            ApplyNightTextures();
            isNightTextures = true;
        }
        else if (sky.IsDay && isNightTextures)
        {
            ApplyDayTextures();
            isNightTextures = false;
        }
    }

    private void ApplyNightTextures()
    {
        nightTextures ??= Engine.Resources.Load<Texture>(TextureFolder + NightTexturesName);
        Apply(nightTextures, NightShader);
        // The day picture is released only after the material has the night one. Clearing the
        // field makes the next ApplyDayTextures load it again; at the first call it is already
        // null and nothing is unloaded.
        if (dayTextures is null) return;
        Engine.Resources.Unload(TextureFolder + DayTexturesName);
        dayTextures = null;
    }

    private void ApplyDayTextures()
    {
        dayTextures ??= Engine.Resources.Load<Texture>(TextureFolder + DayTexturesName);
        Apply(dayTextures, DayShader);
        if (nightTextures is null) return;
        Engine.Resources.Unload(TextureFolder + NightTexturesName);
        nightTextures = null;
    }

    private void Apply(Texture? texture, string shader)
    {
        if (Material is null) return;
        Material.MainTexture = texture;
        Material.ShaderName = shader;
    }
}
