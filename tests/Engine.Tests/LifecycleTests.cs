/*
 * Drives a real engine one frame at a time and checks when component callbacks run. The base class
 * supplies the engine, a Host that advances frames, and Create for making objects. Most tests hang
 * a shared string journal on a Recorder, run some frames and compare the whole list, so a missing,
 * repeated or misplaced call fails alike. The journal can only be attached after AddComponent
 * returns, so it is cleared whenever earlier entries would blur the comparison. Two small private
 * components record what a Recorder does not: fixed steps taken, and the state seen at creation.
 */
using System.Collections;
using Lanecraft.TestKit;

namespace Lanecraft.Engine.Tests;

public class LifecycleTests : EngineTest
{
    [Fact]
    public void HooksRunInOrderAndDestroyWaitsForTheEndOfTheFrame()
    {
        // The lists below expect exactly one "r.fixed" per frame, so the step length is pinned
        // here.
        Engine.Time.FixedDeltaTime = 1f / 60f;
        var journal = new List<string>();
        var go = Create("a");
        var r = go.AddComponent<Recorder>();
        r.Journal = journal;
        journal.Clear(); // created and enabled ran inside AddComponent, before the journal was set
        r.Enabled = false;
        r.Enabled = true;
        Assert.Equal(new[] { "r.disabled", "r.enabled" }, journal);
        journal.Clear();

        // The first frame carries "r.start"; the second frame's expected list lacks it, which
        // proves that start runs once.
        Host.RunFrames(1);
        Assert.Equal(new[] { "r.start", "r.fixed", "r.update", "r.late" }, journal);
        journal.Clear();

        // The object is destroyed in the middle of update, yet "r.late" still follows. Only then
        // come disabled and destroyed, so later stages of the same frame can still use the object.
        r.OnUpdateDo = self => self.Engine.Destroy(self.GameObject);
        Host.RunFrames(1);
        Assert.Equal(new[] { "r.fixed", "r.update", "r.late", "r.disabled", "r.destroyed" }, journal);
        Assert.True(go.IsDestroyed);
    }

    [Fact]
    public void CreatedAndEnabledWaitUntilTheObjectIsActive()
    {
        var journal = new List<string>();
        var parent = Create("parent");
        parent.SetActive(false);
        var child = Create("child");
        // The child is not switched off itself; it becomes inactive through its parent.
        // AddComponent therefore runs no callback, and the journal can be attached before the
        // first one.
        child.Transform.SetParent(parent.Transform);
        var r = child.AddComponent<Recorder>();
        r.Journal = journal;
        Assert.Empty(journal);

        parent.SetActive(true);
        Assert.Equal(new[] { "r.created", "r.enabled" }, journal);
        // A second round of deactivating and activating adds only disabled and enabled: created is
        // not repeated.
        parent.SetActive(false);
        parent.SetActive(true);
        Assert.Equal(new[] { "r.created", "r.enabled", "r.disabled", "r.enabled" }, journal);
    }

    [Fact]
    public void AComponentAddedDuringAFrameStartsBeforeItsFirstUpdate()
    {
        var journal = new List<string>();
        var spawner = Create("spawner").AddComponent<Recorder>();
        spawner.Label = "s";
        spawner.Journal = journal;
        Recorder? added = null;
        spawner.OnUpdateDo = self =>
        {
            // Update runs in both frames, and without this guard the second would spawn another
            // object and mix its entries into the journal.
            if (added is not null) return;
            added = Create("late").AddComponent<Recorder>();
            added.Label = "n";
            added.Journal = journal;
        };
        Host.RunFrames(2);
        int start = journal.IndexOf("n.start");
        // IndexOf gives -1 for a missing entry, so this must hold before the order means anything.
        // The comparisons below also fail if update or late never ran, as no start index is below
        // -1.
        Assert.True(start >= 0);
        Assert.True(start < journal.IndexOf("n.update"));
        Assert.True(start < journal.IndexOf("n.late"));
    }

    [Fact]
    public void FrameStagesRunInOrder()
    {
        Engine.Time.FixedDeltaTime = 1f / 60f;
        var journal = new List<string>();
        var r = Create().AddComponent<Recorder>();
        r.Journal = journal;
        // This frame uses up "r.start", leaving only the stages that recur in the next one.
        Host.RunFrames(1);
        journal.Clear();
        r.StartRoutine(EndOfFrame(journal));
        Engine.Draw = () => journal.Add("draw");
        Host.RunFrames(1);
        Assert.Equal(new[] { "r.fixed", "r.update", "r.late", "draw", "end-of-frame" }, journal);
    }

    /// <summary>
    /// The entry is written only when the engine resumes the iterator after the yield, so its place
    /// in the journal shows when that wait ends.
    /// </summary>
    private static IEnumerator EndOfFrame(List<string> journal)
    {
        yield return Wait.EndOfFrame;
        journal.Add("end-of-frame");
    }

    [Fact]
    public void FixedStepsFollowScaledTimeAndCatchUpAtMostALittle()
    {
        var counter = Create().AddComponent<FixedCounter>();
        Engine.Time.FixedDeltaTime = 0.02f;
        Host.FrameTime = 0.05f;
        // Each frame owes 0.05 / 0.02 = 2.5 steps. Ten steps in four frames come out only if the
        // half step is carried over; dropping it would give 8.
        Host.RunFrames(4); // 0.2 s
        Assert.Equal(10, counter.Steps);
        Engine.Time.TimeScale = 0f;
        Host.RunFrames(10);
        Assert.Equal(10, counter.Steps);
        Engine.Time.TimeScale = 1f;
        Host.FrameTime = 5f; // a stall: only a third of a second is owed
        // A third of a second holds 16.67 steps of 0.02 s, hence 16 or 17 depending on the carried
        // remainder. Without the cap, 5 s would owe 250.
        Host.RunFrames(1);
        Assert.InRange(counter.Steps, 10 + 16, 10 + 17);
    }

    private sealed class FixedCounter : Component
    {
        public int Steps { get; private set; }

        protected override void OnFixedUpdate()
        {
            Assert.True(Time.InFixedStep);
            Assert.Equal(Time.FixedDeltaTime, Time.DeltaTime);
            Steps++;
        }
    }

    [Fact]
    public void TemplatesComeAliveOnlyAfterTheirFactoryConfiguredThem()
    {
        var template = new Template("Props/Lamp", e =>
        {
            var root = new GameObject(e, "Lamp");
            var probe = root.AddComponent<ConfiguredProbe>();
            // Value is set after AddComponent, so OnCreate can see 42 only if it is held back
            // until the factory has returned. Run at once, it would record 0.
            probe.Value = 42;
            var bulb = new GameObject(e, "Bulb");
            bulb.Transform.SetParent(root.Transform, worldPositionStays: false);
            bulb.AddComponent<ConfiguredProbe>().Value = 7;
            return root;
        });
        Engine.Resources.RegisterTemplate(template);
        var lamp = Engine.Instantiate("Props/Lamp", new System.Numerics.Vector3(1, 2, 3), System.Numerics.Quaternion.Identity)!;
        Assert.Equal(42, lamp.GetComponent<ConfiguredProbe>()!.SeenAtCreation);
        Assert.Equal(7, lamp.Transform.Find("Bulb")!.GameObject.GetComponent<ConfiguredProbe>()!.SeenAtCreation);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), lamp.Transform.Position);
        Assert.Same(Engine.Scenes.ActiveScene, lamp.Scene);
    }

    private sealed class ConfiguredProbe : Component
    {
        public int Value { get; set; }

        /// <summary>
        /// Starts at -1 so that an OnCreate that never ran differs from one that ran too early and
        /// saw the default 0.
        /// </summary>
        public int SeenAtCreation { get; private set; } = -1;

        protected override void OnCreate() => SeenAtCreation = Value;
    }

    [Fact]
    public void FindSeesInactiveObjectsOnlyWhenAsked()
    {
        var go = Create("hidden");
        go.AddComponent<ConfiguredProbe>();
        go.SetActive(false);
        Assert.Null(Engine.FindObjectOfType<ConfiguredProbe>());
        Assert.NotNull(Engine.FindObjectOfType<ConfiguredProbe>(includeInactive: true));
    }
}
