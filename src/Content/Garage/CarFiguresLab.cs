using Lanecraft.Content.Cars;
using Lanecraft.Engine;
using Lanecraft.Game.Vehicle;

namespace Lanecraft.Content.Garage;

/// <summary>
/// Measures the showroom's figures of a car at given levels on a test track off the main thread, one car at a
/// time, and keeps every result for the engine's life, so asking again costs nothing. The game finds it as the
/// resource <see cref="ResourceName"/>. Asked from the main thread only.
/// </summary>
public sealed class CarFiguresLab
{
    public const string ResourceName = "Garage/FiguresLab";

    private readonly Dictionary<(string Car, UpgradeLevels Levels), Task<ShowroomFigures>> m_jobs = new();
    private Task m_last = Task.CompletedTask;
    private CancellationTokenSource m_waiting = new();

    /// <summary>The lab of this engine, made on first use.</summary>
    public static CarFiguresLab Of(GameEngine engine)
    {
        if (engine.Resources.Exists(ResourceName)) return engine.Resources.Load<CarFiguresLab>(ResourceName)!;
        var lab = new CarFiguresLab();
        engine.Resources.Register(ResourceName, lab);
        return lab;
    }

    /// <summary>The figures of the car at these levels, measured or being measured; null for a car the line-up does not have.</summary>
    public Task<ShowroomFigures>? Request(string vehicleName, UpgradeLevels levels)
    {
        if (m_jobs.TryGetValue((vehicleName, levels), out var job) && !job.IsCanceled) return job;
        if (CarCatalogue.Find(vehicleName) is not { } car) return null;
        // Each job waits for the one before it (also when dropped), so the game never has more than one core measuring.
        job = m_last.ContinueWith(_ => CarTestDrive.Showroom(car, levels), m_waiting.Token, TaskContinuationOptions.LazyCancellation, TaskScheduler.Default);
        m_last = job;
        m_jobs[(vehicleName, levels)] = job;
        return job;
    }

    /// <summary>Drops the jobs that have not started (nobody is looking any more); the one running finishes and is kept.</summary>
    public void DropWaiting()
    {
        m_waiting.Cancel();
        m_waiting.Dispose();
        m_waiting = new CancellationTokenSource();
    }
}
