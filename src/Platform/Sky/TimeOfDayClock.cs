using Lanecraft.Engine;

namespace Lanecraft.Platform.Sky;

/// <summary>
/// The sky's own clock: moves the hour of the <see cref="TimeOfDaySky"/> on the same object forward in game
/// time. Online play removes it and sets the hour from the room's shared time instead.
/// </summary>
public sealed class TimeOfDayClock : Component
{
    private TimeOfDaySky? m_sky;

    /// <summary>Real minutes one whole day lasts (40 matches the online day of 2400 s).</summary>
    public float DayLengthInMinutes { get; set; } = 40f;

    protected override void OnStart() => m_sky = GetComponent<TimeOfDaySky>();

    protected override void OnUpdate()
    {
        if (!m_sky.IsAlive() || DayLengthInMinutes <= 0f) return;
        m_sky!.Hour += Time.DeltaTime * 24f / (DayLengthInMinutes * 60f);
    }
}
