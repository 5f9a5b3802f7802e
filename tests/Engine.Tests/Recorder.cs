
/*
 * Gives tests a component that notes each lifecycle hook as "label.hook" in a list, so the order
 * of calls can be compared as text. Giving several recorders the same Journal puts their hooks in
 * one sequence, told apart by Label.
 */
namespace Lanecraft.Engine.Tests;

/// <summary>Writes every hook it receives to a shared journal.</summary>
public class Recorder : Component
{
    public List<string> Journal { get; set; } = new();

    public string Label { get; set; } = "r";

    public Action<Recorder>? OnUpdateDo { get; set; }

    protected override void OnCreate() => Journal.Add($"{Label}.created");

    protected override void OnEnable() => Journal.Add($"{Label}.enabled");

    protected override void OnStart() => Journal.Add($"{Label}.start");

    protected override void OnUpdate()
    {
        Journal.Add($"{Label}.update");
        // Runs after the entry is added, so whatever the callback sets off is journalled behind
        // this update.
        OnUpdateDo?.Invoke(this);
    }

    protected override void OnFixedUpdate() => Journal.Add($"{Label}.fixed");

    protected override void OnLateUpdate() => Journal.Add($"{Label}.late");

    protected override void OnDisable() => Journal.Add($"{Label}.disabled");

    protected override void OnDestroy() => Journal.Add($"{Label}.destroyed");
}
