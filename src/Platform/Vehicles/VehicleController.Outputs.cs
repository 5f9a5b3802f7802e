/*
 * Turns the body, engine and wheel state into the values shown to the rest of the game: speed,
 * RPM, starter, turbo, drift, flames, indicators and wheel visuals. PostStep fills Speed and
 * EngineRPM first because the starter, turbo and flame logic read EngineRPM. Timers carried
 * between calls give the effects their duration. DriftingNow and TurboBoost feed back into the
 * steering helper and driveline of later substeps.
 */
using System.Numerics;

namespace Lanecraft.Platform.Vehicles;

public sealed partial class VehicleController
{
    private void PostStep(float dt)
    {
        if (Asleep || !IsActiveAndEnabled || AllWheelColliders.Length == 0) return;
        var rotation = Rigid.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var v = Rigid.Velocity;
        float vx = Vector3.Dot(v, forward);
        Speed = vx * 3.6f;
        EngineRPM = m_engineOmega / RpmToRad;

        Starter(dt);
        Turbo(dt);
        Drift(dt, vx, Vector3.Dot(v, right), Vector3.Dot(Rigid.AngularVelocity, up));
        Flames(dt);
        IndicatorTimer = m_indicators == IndicatorsOn.Off ? 0f : (IndicatorTimer + dt * 1.5f) % 1f;
        WheelsAfterStep(dt);
    }

    /// <summary>
    /// Cranking ends at 90% of MinEngineRPM or when time runs out; both leave the engine running if
    /// there is fuel. While the timer is positive, Driveline adds starter torque.
    /// </summary>
    private void Starter(float dt)
    {
        if (m_starterTime <= 0f) return;
        m_starterTime -= dt;
        if (EngineRPM >= MinEngineRPM * 0.9f || m_starterTime <= 0f)
        {
            m_starterTime = 0f;
            EngineRunning = FuelInput > 0f;
        }
    }

    private void Turbo(float dt)
    {
        // Closes dt / 0.8 of the gap per call, 2.5% at 0.02 s; the cap of 1 stops a long step from
        // overshooting.
        float target = UseTurbo ? Math.Clamp(m_throttle, 0f, 1f) * Math.Clamp(EngineRPM / MathF.Max(MaxEngineRPM * 0.6f, 1f), 0f, 1f) : 0f;
        TurboBoost += (target - TurboBoost) * MathF.Min(1f, dt / 0.8f);
    }

    private void Drift(float dt, float vx, float vLat, float yaw)
    {
        // Sideways speed is taken at the rear axle, so yaw counts too; Abs(vx) keeps the angle
        // within 90 degrees when reversing.
        float beta = MathF.Atan2(vLat - yaw * m_toRear, MathF.Abs(vx));
        float degrees = MathF.Abs(beta) * 180f / MathF.PI;
        DriftAngle = Math.Clamp(MathF.Abs(beta) / (MathF.PI / 2f), 0f, 1f);
        if (!DriftingNow)
        {
            // Entry needs 12 degrees and exit 6, each held for a time, so the flag does not
            // flicker. The 1e-5 absorbs rounding in the summed steps.
            m_driftOnTimer = MathF.Abs(vx) > 5f && m_groundedCount >= 3 && degrees > 12f ? m_driftOnTimer + dt : 0f;
            if (m_driftOnTimer >= 0.2f - 1e-5f)
            {
                DriftingNow = true;
                m_driftOffTimer = 0f;
            }
        }
        else
        {
            // A car that has all but stopped is not sliding, whatever angle its last crawl makes.
            m_driftOffTimer = degrees < 6f || MathF.Abs(vx) < 2f ? m_driftOffTimer + dt : 0f;
            if (m_driftOffTimer >= 0.3f - 1e-5f)
            {
                DriftingNow = false;
                m_driftOnTimer = 0f;
            }
        }
    }

    private void Flames(float dt)
    {
        float throttle = Math.Clamp(m_throttle, 0f, 1f);
        m_throttleDropWindow += dt;
        // Holds the highest throttle of roughly the last 0.1 s, so a fast lift from 0.9 to 0.2
        // counts and a slow one does not.
        if (throttle > m_maxThrottleRecent || m_throttleDropWindow > 0.1f)
        {
            m_maxThrottleRecent = throttle;
            m_throttleDropWindow = 0f;
        }
        bool high = EngineRPM > 0.7f * MaxEngineRPM;
        bool lift = high && m_maxThrottleRecent - throttle > 0.6f;
        bool limiter = EngineRPM > MaxEngineRPM - 150f && throttle > 0.5f;
        bool upshift = ChangingGear && m_targetGear > CurrentGear && EngineRPM > 0.8f * MaxEngineRPM && m_prevThrottle > 0f;
        if (UseExhaustFlame && (lift || limiter || upshift)) m_flameTimer = 0.15f;
        else m_flameTimer -= dt;
        ExhaustFlameOn = m_flameTimer > 0f;
        m_prevThrottle = throttle;
    }

    private void WheelsAfterStep(float dt)
    {
        foreach (var w in AllWheelColliders)
        {
            ref var s = ref w.State;
            w.AngularVelocity = s.Omega;
            s.SpinAngle = (s.SpinAngle + s.Omega * dt) % (2f * MathF.PI);
            w.AlignVisual();
            if (m_link is null) continue;
            // Marks start 20% past the grip peak and reach full strength at a slip of 2.2; -1
            // breaks the strip once sliding ends.
            float slide = w.CombinedSlip - 1.2f;
            if (w.IsGrounded && slide > 0f && MathF.Abs(s.Vx) + MathF.Abs(s.Vy) > 1f)
                s.SkidIndex = m_link.AddSkidMark(w.ContactPoint, w.ContactNormal, Math.Clamp(slide, 0f, 1f), s.SkidIndex);
            else
                s.SkidIndex = -1;
        }
    }
}
