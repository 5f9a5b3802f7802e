using System.Runtime;
using Lanecraft.Content.City;
using Lanecraft.Content.Scenes;
using Lanecraft.Engine;
using Lanecraft.Game.Session;
using Lanecraft.Platform.Vehicles;

/// <summary>
/// A career lesson of City_1 loaded headless as the game builds it (the city with its traffic, the gameplay scene and
/// the player's car at the start), on settings of its own in a temporary folder that goes when it is disposed.
/// </summary>
internal sealed class BenchLesson : IDisposable
{
    private readonly string m_folder;
    private readonly PrefsStore m_prefs;

    private BenchLesson(string bench, float frameTime)
    {
        m_folder = Directory.CreateTempSubdirectory($"lanecraft-{bench}-bench-").FullName;
        Engine = new GameEngine();
        m_prefs = PrefsStore.Open(Path.Combine(m_folder, "prefs.db"), Engine.Log);
        Engine.Prefs = m_prefs;
        Host = new HeadlessHost(Engine, frameTime);
        CityCatalogue.Register(Engine);
        SpineCatalogue.Register(Engine);
    }

    public GameEngine Engine { get; }

    public HeadlessHost Host { get; }

    public VehicleController Car { get; private set; } = null!;

    /// <summary>The lesson of <paramref name="route"/> with its car at the start; null, said on standard error, when it did not load.</summary>
    public static BenchLesson? Load(string bench, string route, float frameTime)
    {
        var lesson = new BenchLesson(bench, frameTime);
        var engine = lesson.Engine;
        GameConfig.FreePlay = false;
        GameConfig.Multiplayer = false;
        GameConfig.CurrentRoute = route;
        LevelLoader.LoadLevel(City1Plan.Name);
        if (!lesson.Host.RunUntil(() => engine.FindObjectOfType<CarSpawner>()?.Player is not null && engine.FindObjectOfType<LevelLoader>() is null, 3000))
        {
            Console.Error.WriteLine($"{bench} bench: the lesson did not load with a car at the start");
            lesson.Dispose();
            return null;
        }
        lesson.Car = engine.FindObjectOfType<CarSpawner>()!.Player!;
        return lesson;
    }

    /// <summary>
    /// Waits until the runtime's second compiler tier, which works in the background, has nothing left to do: a method
    /// it finishes while a frame is measured is put in on the measuring thread, and that allocates.
    /// </summary>
    public static void SettleJit()
    {
        for (long seen = -1; JitInfo.GetCompiledMethodCount() != seen;)
        {
            seen = JitInfo.GetCompiledMethodCount();
            Thread.Sleep(500);
        }
    }

    public void Dispose()
    {
        Engine.Dispose();
        m_prefs.Dispose();
        try
        {
            Directory.Delete(m_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
