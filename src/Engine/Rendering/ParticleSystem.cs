using System.Numerics;

namespace Lanecraft.Engine;

/// <summary>
/// Emits camera-facing sprites from its object's position along its forward axis (a cone). Particles live in
/// world space; the simulation runs in the frame update, so late updates may move particles before drawing.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private Particle[] m_particles = new Particle[1000];
    private int m_count;
    private float m_emitDebt;
    private Random m_random = new(1);
    private int m_seed = 1;

    public ParticleSystem() => CastShadows = false;

    public int MaxParticles
    {
        get => m_particles.Length;
        set
        {
            int n = Math.Max(1, value);
            if (n == m_particles.Length) return;
            Array.Resize(ref m_particles, n);
            m_count = Math.Min(m_count, n);
        }
    }

    /// <summary>Seconds a new particle lives.</summary>
    public float StartLifetime { get; set; } = 2f;

    public float StartSize { get; set; } = 0.4f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Metres per second along the emission direction.</summary>
    public float StartSpeed { get; set; } = 2f;

    /// <summary>Particles per second before the multiplier.</summary>
    public float EmissionRate { get; set; } = 20f;

    public float EmissionRateMultiplier { get; set; } = 1f;

    /// <summary>Half-angle of the emission cone around forward, in degrees (0 = a straight jet, 90 = a hemisphere).</summary>
    public float ConeAngle { get; set; } = 15f;

    /// <summary>Radius of the disc particles are born on.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Multiple of the world's gravity (9.81 m/s² down) applied to particles.</summary>
    public float GravityModifier { get; set; }

    /// <summary>Size at the end of life, as a multiple of the start size.</summary>
    public float EndSizeMultiplier { get; set; } = 1f;

    /// <summary>Particles fade to transparent over their life.</summary>
    public bool FadeOut { get; set; } = true;

    public bool PlayOnAwake { get; set; } = true;

    /// <summary>Seeds the spread of new particles, so a scene looks the same every run.</summary>
    public int Seed
    {
        get => m_seed;
        set
        {
            m_seed = value;
            m_random = new Random(value);
        }
    }

    /// <summary>Simulating (not paused, not stopped).</summary>
    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>New particles are being born.</summary>
    public bool IsEmitting { get; private set; }

    public int ParticleCount => m_count;

    protected internal override void OnStart()
    {
        if (PlayOnAwake && !IsPlaying && !IsPaused) Play();
    }

    public void Play()
    {
        IsPlaying = true;
        IsPaused = false;
        IsEmitting = true;
    }

    /// <summary>Freezes every particle where it is; <see cref="Play"/> resumes.</summary>
    public void Pause()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        IsPaused = true;
    }

    /// <summary>Stops emitting; the living particles finish their lives.</summary>
    public void Stop() => IsEmitting = false;

    public void Clear()
    {
        m_count = 0;
        m_emitDebt = 0f;
    }

    /// <summary>Copies the live particles into <paramref name="buffer"/>; returns how many were copied.</summary>
    public int GetParticles(Particle[] buffer)
    {
        int n = Math.Min(m_count, buffer.Length);
        Array.Copy(m_particles, buffer, n);
        return n;
    }

    /// <summary>Replaces the live particles with the first <paramref name="count"/> of <paramref name="buffer"/>.</summary>
    public void SetParticles(Particle[] buffer, int count)
    {
        int n = Math.Clamp(count, 0, Math.Min(buffer.Length, m_particles.Length));
        Array.Copy(buffer, m_particles, n);
        m_count = n;
    }

    public ReadOnlySpan<Particle> LiveParticles => m_particles.AsSpan(0, m_count);

    /// <summary>Emits particles at once, whether playing or not.</summary>
    public void Emit(int count)
    {
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        for (int i = 0; i < count && m_count < m_particles.Length; i++) m_particles[m_count++] = Spawn(origin, rotation);
    }

    protected internal override void OnUpdate()
    {
        if (!IsPlaying) return;
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;
        Age(dt);
        if (IsEmitting)
        {
            m_emitDebt += MathF.Max(0f, EmissionRate * EmissionRateMultiplier) * dt;
            int due = (int)m_emitDebt;
            m_emitDebt -= due;
            Emit(due);
        }
        else if (m_count == 0)
        {
            IsPlaying = false;
        }
    }

    private void Age(float dt)
    {
        var gravity = new Vector3(0f, -9.81f * GravityModifier * dt, 0f);
        int write = 0;
        for (int i = 0; i < m_count; i++)
        {
            ref var p = ref m_particles[i];
            p.RemainingLifetime -= dt;
            if (p.RemainingLifetime <= 0f) continue;
            p.Velocity += gravity;
            p.Position += p.Velocity * dt;
            if (write != i) m_particles[write] = p;
            write++;
        }
        m_count = write;
    }

    private Particle Spawn(Vector3 origin, Quaternion rotation)
    {
        float angle = ConeAngle * Maths.Deg2Rad * MathF.Sqrt((float)m_random.NextDouble());
        float turn = (float)(m_random.NextDouble() * Math.PI * 2.0);
        var local = new Vector3(MathF.Sin(angle) * MathF.Cos(turn), MathF.Sin(angle) * MathF.Sin(turn), MathF.Cos(angle));
        float r = ShapeRadius * MathF.Sqrt((float)m_random.NextDouble());
        var offset = new Vector3(MathF.Cos(turn) * r, MathF.Sin(turn) * r, 0f);
        return new Particle
        {
            Position = origin + Vector3.Transform(offset, rotation),
            Velocity = Vector3.Transform(local, rotation) * StartSpeed,
            Rotation3D = new Vector3(0f, 0f, (float)(m_random.NextDouble() * 360.0)),
            StartLifetime = StartLifetime,
            RemainingLifetime = StartLifetime,
            StartSize = StartSize,
            StartColor = StartColor,
        };
    }
}
