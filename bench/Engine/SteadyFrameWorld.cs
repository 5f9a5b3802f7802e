using System.Collections;

namespace Lanecraft.Engine.Bench;

/// <summary>A busy but steady world: many updating components, live tweens and waiting routines.</summary>
public sealed class SteadyFrameWorld : IDisposable
{
    private readonly HeadlessHost m_host;

    public SteadyFrameWorld(int components = 1000, int tweens = 200, int routines = 200)
    {
        Engine = new GameEngine();
        m_host = new HeadlessHost(Engine);
        var owners = new List<Spinner>();
        for (int i = 0; i < components; i++)
        {
            var go = new GameObject(Engine, $"spinner {i}");
            owners.Add(go.AddComponent<Spinner>());
        }
        for (int i = 0; i < tweens; i++)
        {
            var t = owners[i % owners.Count].Transform;
            // Long enough never to finish while measured.
            t.TweenLocalPosition(new System.Numerics.Vector3(i, 1, 0), 1e6f).SetAutoKill(false);
        }
        var wait = new WaitForSeconds(1e6f);
        for (int i = 0; i < routines; i++) owners[i % owners.Count].StartRoutine(Waiting(wait));
        // Warm up: starts, first tween captures and list growth all happen now.
        m_host.RunFrames(120);
    }

    public GameEngine Engine { get; }

    public void Frame() => Engine.Step(1f / 60f);

    public void Dispose() => Engine.Dispose();

    private static IEnumerator Waiting(WaitForSeconds wait)
    {
        while (true) yield return wait;
    }

    private sealed class Spinner : Component
    {
        private float m_angle;

        protected override void OnUpdate() => m_angle += Time.DeltaTime * 90f;

        protected override void OnLateUpdate()
        {
            if (m_angle > 360f) m_angle -= 360f;
        }
    }
}
