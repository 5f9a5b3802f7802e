/*
 * Overrides particle positions after the normal update, computing each from its age alone along a
 * cubic curve between the gates.
 */
using System.Numerics;
using Lanecraft.Engine;

namespace Lanecraft.Content;

/// <summary>Moves every live particle of its effect along a curve from one gate to the next by its age (read, move, write back).</summary>
internal sealed class ShowcaseTrail : Component
{
    private ParticleSystem? m_ps;
    private Particle[] m_buffer = [];

    public Vector3 From { get; set; }

    public Vector3 To { get; set; }

    public Vector3 FromForward { get; set; } = Vector3.UnitZ;

    public Vector3 ToForward { get; set; } = Vector3.UnitZ;

    protected override void OnStart()
    {
        m_ps = GetComponent<ParticleSystem>();
        // Sized once for the system's maximum, so the buffer is reused each frame without
        // allocating.
        if (m_ps is not null) m_buffer = new Particle[m_ps.MaxParticles];
    }

    protected override void OnLateUpdate()
    {
        if (m_ps is null) return;
        int n = m_ps.GetParticles(m_buffer);
        float length = Vector3.Distance(From, To);
        // The inner control points lie half the gate distance along each forward, so the path
        // leaves From and enters To in those directions.
        var p1 = From + FromForward * (length * 0.5f);
        var p2 = To - ToForward * (length * 0.5f);
        for (int i = 0; i < n; i++)
        {
            float t = m_buffer[i].NormalizedAge;
            float u = 1f - t;
            // Age 0 gives From and age 1 gives To; halfway the weights are 1/8, 3/8, 3/8 and 1/8.
            var q = u * u * u * From + 3f * u * u * t * p1 + 3f * u * t * t * p2 + t * t * t * To;
            m_buffer[i].Position = q + new Vector3(0f, 0.1f, 0f);
        }
        m_ps.SetParticles(m_buffer, n);
    }
}
