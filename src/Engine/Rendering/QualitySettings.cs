namespace Lanecraft.Engine;

/// <summary>
/// The engine's quality levels 0, 1, 2 and 7 (the highest). A level sets the draw distance, fog, shadows and
/// anti-aliasing; game code may then change single values (the session turns fog on or off by device grade).
/// </summary>
public sealed class QualitySettings
{
    private readonly Logger m_log;
    private int m_targetFrameRate = 60;

    public QualitySettings(Logger log)
    {
        m_log = log;
        Apply(7, applyExpensiveChanges: true);
    }

    public static IReadOnlyList<int> Levels { get; } = [0, 1, 2, 7];

    public int Level { get; private set; }

    /// <summary>Renderers farther than this from the camera are not drawn (metres).</summary>
    public float DrawDistance { get; set; }

    public bool Fog { get; set; }

    /// <summary>Blob shadows under cars and props.</summary>
    public bool Shadows { get; set; }

    /// <summary>Samples a pixel of the 3D view: 0 (none), 2 or 4; the next frame draws with them.</summary>
    public int AntiAliasing { get; set; }

    /// <summary>Frames per second the window aims for; 0 or less runs unthrottled.</summary>
    public int TargetFrameRate
    {
        get => m_targetFrameRate;
        set => m_targetFrameRate = Math.Max(0, value);
    }

    /// <summary>Grows with every change, so the window applies new values once.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Selects a level. Anti-aliasing counts as an expensive change (a new multisampled buffer), so it is kept as it
    /// was unless <paramref name="applyExpensiveChanges"/> is set. An unknown level is ignored with a warning.
    /// </summary>
    public void SetQualityLevel(int level, bool applyExpensiveChanges)
    {
        if (!IsKnownLevel(level))
        {
            m_log.Warning($"Unknown quality level {level}; keeping level {Level}.");
            return;
        }
        Apply(level, applyExpensiveChanges);
    }

    public static bool IsKnownLevel(int level)
    {
        for (int i = 0; i < Levels.Count; i++)
        {
            if (Levels[i] == level) return true;
        }
        return false;
    }

    public void MarkChanged() => Version++;

    private void Apply(int level, bool applyExpensiveChanges)
    {
        Level = level;
        (DrawDistance, Fog, Shadows, int aa) = level switch
        {
            0 => (150f, false, false, 0),
            1 => (250f, false, true, 0),
            2 => (400f, true, true, 2),
            _ => (1000f, true, true, 4),
        };
        if (applyExpensiveChanges) AntiAliasing = aa;
        Version++;
    }
}
