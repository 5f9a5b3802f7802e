using Lanecraft.Engine;
using Lanecraft.Game.Session;

namespace Lanecraft.Game.Ui;

/// <summary>
/// Shows the coloured in-drive messages: a red penalty, a green reward, a blue notice. Popups come from a pool
/// that only grows, stack in ten slots in front of the camera, and each type has its own sound.
/// </summary>
public sealed class UIPopupController : Component
{
    private const int Slots = 10;

    private static UIPopupController? m_instance;

    private readonly List<UIPopup> m_pool = new();
    private readonly Action m_onRestart;
    private AudioSource? m_negativeSource;
    private AudioSource? m_positiveSource;
    private AudioSource? m_neutralSource;

    public UIPopupController() => m_onRestart = OnGameRestart;

    /// <summary>The message new popups are built from.</summary>
    public Template? PopupTemplate { get; set; }

    public Color NegatvieTextColor { get; set; } = new(1f, 0f, 0f, 1f);

    public Color PositiveTextColor { get; set; } = new(0f, 1f, 0f, 1f);

    public Color NeutralTextColor { get; set; } = new(0f, 0f, 1f, 1f);

    public AudioClip? NegativeClip { get; set; }

    public AudioClip? PositiveClip { get; set; }

    public AudioClip? NeutralClip { get; set; }

    /// <summary>The registered controller; the later of two wins.</summary>
    public static UIPopupController? Instance => m_instance;

    /// <summary>Every popup ever built, in creation order.</summary>
    public IReadOnlyList<UIPopup> Pool => m_pool;

    /// <summary>Fired with the type and text of every message shown (for the records of a run).</summary>
    public event Action<PopUpType, string>? OnPopupShown;

    protected override void OnStart()
    {
        if (m_instance.IsAlive() && m_instance != this) Log.Warning("Duplicate!");
        m_instance = this;
        var groups = GameConfig.AudioMixer?.FindMatchingGroups("UI");
        var ui = groups is { Length: > 0 } ? groups[0] : null;
        m_negativeSource = Player(NegativeClip, ui);
        m_positiveSource = Player(PositiveClip, ui);
        m_neutralSource = Player(NeutralClip, ui);
    }

    // The popups on screen hear a restart through their controller: one subscription for the scene rather than one
    // made and dropped at every showing (each of which would cost the garbage of a new invocation list).
    protected override void OnEnable() => GameController.OnGameRestart += m_onRestart;

    protected override void OnDisable() => GameController.OnGameRestart -= m_onRestart;

    protected override void OnDestroy()
    {
        if (m_instance == this) m_instance = null;
    }

    /// <summary>Shows text (rich text) as a popup of that type; needs a registered controller.</summary>
    public static void Create(PopUpType type, string text) => m_instance?.Show(type, text);

    private void Show(PopUpType type, string text)
    {
        var popup = TakeFromPool();
        if (popup is null) return;
        popup.GameObject.SetActive(true);
        switch (type)
        {
            case PopUpType.none:
            case PopUpType.neutral:
                popup.SetColor(NeutralTextColor);
                m_neutralSource?.Play();
                break;
            case PopUpType.negative:
                popup.SetColor(NegatvieTextColor);
                m_negativeSource?.Play();
                break;
            case PopUpType.positive:
                popup.SetColor(PositiveTextColor);
                m_positiveSource?.Play();
                break;
        }
        popup.SetText(text);
        popup.SetYPos(FreeSlot());
        OnPopupShown?.Invoke(type, text);
    }

    private UIPopup? TakeFromPool()
    {
        for (int i = 0; i < m_pool.Count; i++)
        {
            if (!m_pool[i].GameObject.ActiveSelf) return m_pool[i];
        }
        if (PopupTemplate is null) return null;
        var popup = Engine.Instantiate(PopupTemplate, Transform).GetComponent<UIPopup>();
        if (popup is not null) m_pool.Add(popup);
        return popup;
    }

    private void OnGameRestart()
    {
        for (int i = 0; i < m_pool.Count; i++)
        {
            if (m_pool[i].GameObject.ActiveSelf) m_pool[i].DeattachFromCamera();
        }
    }

    /// <summary>The lowest slot no camera-following popup holds (the new one included); 0 when all ten are taken.</summary>
    private int FreeSlot()
    {
        int slot = 0;
        while (Taken(slot))
        {
            slot++;
            if (slot == Slots) return 0;
        }
        return slot;
    }

    private bool Taken(int slot)
    {
        for (int i = 0; i < m_pool.Count; i++)
        {
            if (m_pool[i].yPos == slot && m_pool[i].FollowCamera) return true;
        }
        return false;
    }

    private AudioSource? Player(AudioClip? clip, AudioMixerGroup? group)
    {
        if (clip is null) return null;
        var source = GameObject.AddComponent<AudioSource>();
        source.Clip = clip;
        source.PlayOnAwake = false;
        source.OutputAudioMixerGroup = group;
        source.Volume = 0.4f;
        return source;
    }
}
