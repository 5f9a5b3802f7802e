using System.Collections;
using Lanecraft.Engine;
using Lanecraft.Engine.UI;
using Lanecraft.Game.Session;

namespace Lanecraft.Game.Ui;

/// <summary>
/// The backdrop of a menu opened over the running game: a still, blurred picture of the city taken by the main
/// camera when the backdrop becomes active, so the live 3D view can be switched off behind the menu. Online
/// there is nothing to stop: the backdrop steps aside for <see cref="MultiplayerMenuImage"/>.
/// </summary>
public sealed class MenuBackground : Component
{
    private Camera? m_mainCamera;
    private RawImage? m_backgroundImage;
    private RoutineHandle m_effectsOff;

    /// <summary>Shown instead of the still in online play, when set.</summary>
    public GameObject? MultiplayerMenuImage { get; set; }

    /// <summary>The main camera's image effects that are on only while the still is taken (its blur), found when created.</summary>
    public List<Component> Components { get; } = new();

    public RawImage? Image => m_backgroundImage;

    protected override void OnCreate()
    {
        m_mainCamera = Engine.FindWithTag(Camera.MainCameraTag)?.GetComponent<Camera>();
        m_backgroundImage = GetComponent<RawImage>();
        if (Components.Count == 0 && m_mainCamera?.GetComponent<BlurEffect>() is { } blur) Components.Add(blur);
    }

    protected override void OnEnable()
    {
        if (GameConfig.Multiplayer)
        {
            GameObject.SetActive(false);
            MultiplayerMenuImage?.SetActive(true);
            return;
        }
        UpdateImage(false);
    }

    protected override void OnDisable()
    {
        SwitchEffects(false);
        m_backgroundImage?.Target?.Release();
    }

    /// <summary>Takes a still of the city into the backdrop (after <see cref="Clear"/> when asked).</summary>
    public void UpdateImage(bool clear)
    {
        var camera = m_mainCamera;
        if (!camera.IsAlive() || m_backgroundImage is null) return;
        bool wasEnabled = camera!.Enabled;
        camera.Enabled = true;
        if (clear) Clear();
        var target = m_backgroundImage.Target ?? new RenderTarget(camera.PixelWidth, camera.PixelHeight);
        var screen = camera.TargetTexture;
        camera.TargetTexture = target;
        SwitchEffects(true);
        camera.Render();
        camera.TargetTexture = screen;
        m_backgroundImage.Target = target;
        camera.Enabled = wasEnabled;
        // The still is drawn with the rest of this frame; the effects go off once it is.
        if (m_effectsOff.IsRunning) StopRoutine(m_effectsOff);
        m_effectsOff = StartRoutine(EffectsOffAfterDrawing());
    }

    /// <summary>Lets go of the still at once.</summary>
    public void Clear()
    {
        if (m_backgroundImage?.Target is not { } target) return;
        target.Release();
        m_backgroundImage.Target = null;
    }

    private IEnumerator EffectsOffAfterDrawing()
    {
        yield return Wait.EndOfFrame;
        SwitchEffects(false);
    }

    private void SwitchEffects(bool on)
    {
        foreach (var effect in Components)
        {
            if (effect.IsAlive()) effect.Enabled = on;
        }
    }
}
