/*
 * Drives scene loading through the host and checks progress, activation and replacement. Scenes
 * are registered as build functions: sliced ones yield a progress fraction after each object,
 * plain ones build everything at once. Background loads are held with AllowSceneActivation and
 * released later, while their objects stay dormant. Marker and Loader are small components that
 * show when objects come alive and what happens when a load is requested in the middle of a frame.
 */
using Lanecraft.TestKit;

namespace Lanecraft.Engine.Tests;

public class SceneTests : EngineTest
{
    /// <summary>
    /// Created turns true when the engine calls OnCreate, which tells objects that have come alive
    /// from those merely built.
    /// </summary>
    private sealed class Marker : Component
    {
        public bool Created { get; private set; }

        protected override void OnCreate() => Created = true;
    }

    private void RegisterSliced(string name, int slices)
    {
        Engine.Scenes.Register(name, scene => Build(name, slices));
    }

    /// <summary>
    /// As an iterator it builds one object per step and then hands control back with the share
    /// done. Four slices yield 0.25, 0.5, 0.75 and 1.
    /// </summary>
    private IEnumerable<float> Build(string name, int slices)
    {
        for (int i = 0; i < slices; i++)
        {
            new GameObject(Engine, $"{name}-{i}").AddComponent<Marker>();
            yield return (i + 1f) / slices;
        }
    }

    [Fact]
    public void BackgroundLoadsHoldAtNinetyPercentUntilActivationIsAllowed()
    {
        RegisterSliced("City", 8);
        RegisterSliced("Gameplay", 4);
        Engine.Scenes.BackgroundLoadingPriority = LoadingPriority.Low;
        var city = Engine.Scenes.LoadAsync("City", LoadSceneMode.Additive);
        // Set before any frame runs, so the load cannot activate before it is held.
        city.AllowSceneActivation = false;
        var progress = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            Host.RunFrames(1);
            progress.Add(city.Progress);
        }
        Assert.Equal(0.9f, progress[^1]);
        Assert.All(progress, p => Assert.InRange(p, 0f, 0.9f));
        // Sorting the readings must change nothing, which means progress never went backwards.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.False(city.IsDone);
        Assert.Null(Engine.FindObjectOfType<Marker>(includeInactive: true)); // dormant while held back

        var gameplay = Engine.Scenes.LoadAsync("Gameplay", LoadSceneMode.Additive);
        gameplay.AllowSceneActivation = false;
        Host.RunUntil(() => gameplay.Progress >= 0.9f, 20);
        city.AllowSceneActivation = true;
        gameplay.AllowSceneActivation = true;
        // RunUntil returns whether the condition was met within the given number of frames, here
        // three for both scenes.
        Assert.True(Host.RunUntil(() => city.IsDone && gameplay.IsDone, 3));
        Assert.Equal(1f, city.Progress);
        Assert.NotNull(Engine.Scenes.GetLoaded("City"));
        Assert.NotNull(Engine.Scenes.GetLoaded("Gameplay"));
        var markers = new List<Marker>();
        Engine.FindObjectsOfType(markers);
        // Eight markers from the city and four from the gameplay scene.
        Assert.Equal(12, markers.Count);
        Assert.All(markers, m => Assert.True(m.Created));
    }

    [Fact]
    public void TwoHeldLoadsReleasedWhenBothReadNinetyPercentComeAliveInTheSameFrame()
    {
        // The loading screen's way: hold both, wait until each reads 0.9, release both.
        RegisterSliced("City", 3);
        RegisterSliced("Gameplay", 2);
        Engine.Scenes.BackgroundLoadingPriority = LoadingPriority.Low;
        var city = Engine.Scenes.LoadAsync("City", LoadSceneMode.Additive);
        city.AllowSceneActivation = false;
        Assert.True(Host.RunUntil(() => city.Progress >= 0.9f, 20));
        var gameplay = Engine.Scenes.LoadAsync("Gameplay", LoadSceneMode.Additive);
        gameplay.AllowSceneActivation = false;
        Assert.True(Host.RunUntil(() => gameplay.Progress >= 0.9f, 20));
        city.AllowSceneActivation = true;
        gameplay.AllowSceneActivation = true;
        // A single frame is allowed here, so releasing the loads one per frame would fail.
        Host.RunFrames(1);
        Assert.True(city.IsDone);
        Assert.True(gameplay.IsDone);
    }

    [Fact]
    public void ASingleLoadReplacesEverythingButKeptObjects()
    {
        Engine.Scenes.Register("A", _ => new GameObject(Engine, "a").AddComponent<Marker>());
        Engine.Scenes.Register("B", _ => new GameObject(Engine, "b"));
        Engine.Scenes.Load("A");
        // Made after A was loaded and before B, so it would be there to be replaced if it were not
        // marked as kept.
        var kept = Create("sound manager");
        Engine.Scenes.KeepAcrossLoads(kept);
        var a = Engine.Find("a")!;
        // Outside a frame the load takes effect before the call returns, so the checks need no
        // frame in between.
        Engine.Scenes.Load("B");
        Assert.True(a.IsDestroyed);
        Assert.False(kept.IsDestroyed);
        Assert.Equal("B", Engine.Scenes.ActiveScene.Name);
        Assert.NotNull(Engine.Find("sound manager"));
    }

    [Fact]
    public void ASingleLoadAskedForDuringAFrameHappensWhenTheFrameEnds()
    {
        Engine.Scenes.Register("A", _ => new GameObject(Engine, "a").AddComponent<Loader>().Next = "B");
        Engine.Scenes.Register("B", _ => new GameObject(Engine, "b"));
        Engine.Scenes.Load("A");
        Host.RunFrames(1);
        Assert.Equal("B", Engine.Scenes.ActiveScene.Name);
        // A count of 1 shows that the single load removed A rather than adding B beside it.
        Assert.Equal(1, Engine.Scenes.LoadedCount);
    }

    private sealed class Loader : Component
    {
        public string Next { get; set; } = "";

        /// <summary>
        /// The load is requested from inside the object's own update, so destroying the scene at
        /// once would pull the object away while its code still runs.
        /// </summary>
        protected override void OnUpdate()
        {
            Engine.Scenes.Load(Next);
            Assert.False(GameObject.IsDestroyed); // still alive for the rest of this frame
        }
    }

    [Fact]
    public void AnUnknownSceneIsAClearError()
    {
        var e = Assert.Throws<ArgumentException>(() => Engine.Scenes.Load("Nowhere"));
        Assert.Contains("Nowhere", e.Message);
    }
}
