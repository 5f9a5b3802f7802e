using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Game.Vehicle;

namespace Lanecraft.Controls.Bench;

/// <summary>
/// The level's skidmark mesh with four sliding wheels that each lay a section every frame (0.4 m apart, on a
/// 30 m circle), so the ring keeps wrapping and the mesh is handed over every frame.
/// </summary>
internal sealed class SkidmarkWorld : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public SkidmarkWorld(bool withMarks)
    {
        Engine = new GameEngine();
        if (!withMarks) return;
        var marks = new GameObject(Engine, "Skidmarks").AddComponent<Skidmarks>();
        marks.skidmarksMaterial = new Material("Transparent", new Color(0.04f, 0.04f, 0.045f, 1f));
        new GameObject(Engine, "SlidingWheels").AddComponent<SlidingWheels>();
    }

    public GameEngine Engine { get; }

    public Skidmarks? Marks => Skidmarks.Current;

    public void Frame() => Engine.Step(FrameTime);

    public void Dispose() => Engine.Dispose();

    private sealed class SlidingWheels : Component
    {
        private const float Radius = 30f;
        private const float StepLength = 0.4f;
        private static readonly Vector3[] s_offsets = [new(-0.8f, 0f, 1.3f), new(0.8f, 0f, 1.3f), new(-0.8f, 0f, -1.3f), new(0.8f, 0f, -1.3f)];
        private readonly int[] m_last = [-1, -1, -1, -1];
        private float m_angle;

        protected override void OnUpdate()
        {
            var marks = Skidmarks.Current;
            if (marks is null) return;
            m_angle += StepLength / Radius;
            var centre = new Vector3(MathF.Cos(m_angle) * Radius, 0f, MathF.Sin(m_angle) * Radius);
            var heading = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -m_angle);
            for (int i = 0; i < s_offsets.Length; i++)
                m_last[i] = marks.AddSkidMark(centre + Vector3.Transform(s_offsets[i], heading), Vector3.UnitY, 0.8f, m_last[i]);
        }
    }
}
