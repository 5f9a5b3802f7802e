/*
 * Turns driver inputs into throttle, clutch, steering, brake and ground values once per physics
 * step. PreStep leads: it clamps the inputs, settles gear and direction, cuts the throttle through
 * the speed limit, traction control and stability control, then sets the clutch, steers, brakes
 * and casts the wheel rays. Results are left in each wheel's State and in fields such as
 * m_throttle and m_engage. The order matters, because Esp must choose its wheel before Brakes adds
 * the torque, while UpdateTcs, Esp and ClutchEngagement read wheel values written in an earlier
 * step. SetupGeometry supplies the axle distances that Steering and Esp divide by.
 */
using System.Numerics;

namespace Lanecraft.Platform.Vehicles;

// The car model inside the physics step: inputs, gearbox, steering and brakes once per step; suspension,
// tyres and driveline in every substep as impulses, solved implicitly so the stiff tyre stays stable.
public sealed partial class VehicleController
{
    private const float Gravity = 9.81f;
    /// <summary>
    /// Multiplying turns rpm into radians a second; dividing turns it back.
    /// </summary>
    private const float RpmToRad = MathF.PI / 30f;
    private const float SlipPeak = 0.10f;
    private const float SlipAnglePeak = 7f * MathF.PI / 180f;
    private const float LowSpeed = 1f;
    private const float AnchorSpeed = 0.3f;
    private const float LimiterBand = 250f * RpmToRad;

    private IndicatorsOn m_indicators;
    private float m_starterTime;
    private int m_targetGear;
    private float m_shiftTimer;
    private float m_shiftLockout;
    private float m_engineOmega;
    private float m_brakePressure;
    private float m_throttle;
    /// <summary>
    /// The driving pedal before the speed limit, traction and stability cuts, so that those cuts
    /// cannot make Gearbox shift or ClutchEngagement open the clutch.
    /// </summary>
    private float m_driverPedal;
    private float m_engage;
    private float m_boost = 1f;
    private float m_tcsCut = 1f;
    private float m_cruiseIntegral;
    private float m_reverseTimer;
    private float m_steer;
    private float m_driftOnTimer;
    private float m_driftOffTimer;
    private float m_flameTimer;
    private float m_prevThrottle;
    private float m_throttleDropWindow;
    private float m_maxThrottleRecent;
    private float m_wheelbase = 2.6f;
    private float m_track = 1.5f;
    private float m_toFront = 1.04f;
    private float m_toRear = 1.56f;
    private int m_groundedCount;

    private float WheelRadius { get; set; } = 0.31f;

    /// <summary>
    /// Reverse comes out negative, so the ratio carries the direction of drive; a gear past the end
    /// of the table uses the last one.
    /// </summary>
    private float TotalRatio(int gear) =>
        gear < 0 ? -ReverseRatio * FinalDrive : m_gearRatios[Math.Clamp(gear, 0, m_gearRatios.Length - 1)] * FinalDrive;

    /// <summary>Engine speed that the road speed gives in that gear.</summary>
    private float RoadRpm(int gear)
    {
        // Uses the body's forward speed, so wheelspin has no effect. With a total ratio of 10 and
        // a 0.31 m wheel, 15.5 m/s gives 500 rad/s, about 4775 rpm. The sign is dropped, so
        // callers must handle rolling backwards themselves.
        float vx = Vector3.Dot(Rigid.Velocity, Vector3.Transform(Vector3.UnitZ, Rigid.Rotation));
        return MathF.Abs(TotalRatio(gear) * vx / WheelRadius) / RpmToRad;
    }

    private void FinishShift()
    {
        CurrentGear = m_targetGear;
        ChangingGear = false;
        m_shiftTimer = 0f;
        // Gearbox makes no automatic change for the next second, which keeps shifts from following
        // each other at once.
        m_shiftLockout = 1f;
    }

    private void SetupGeometry()
    {
        var wheels = AllWheelColliders;
        if (wheels.Length == 0) return;
        float front = 0f, rear = 0f, radius = 0f, frontX = 0f;
        int nf = 0, nr = 0;
        foreach (var w in wheels)
        {
            var p = w.Transform.LocalPosition;
            radius += w.Radius;
            if (w.IsFront)
            {
                front += p.Z;
                frontX += MathF.Abs(p.X);
                nf++;
            }
            else
            {
                rear += -p.Z;
                nr++;
            }
        }
        WheelRadius = radius / wheels.Length;
        // Falls back to 1 m when an axle has no wheels, so later divisions still have a usable
        // length.
        m_toFront = nf > 0 ? front / nf : 1f;
        m_toRear = nr > 0 ? rear / nr : 1f;
        m_wheelbase = MathF.Max(m_toFront + m_toRear, 0.5f);
        m_track = nf > 0 ? 2f * frontX / nf : 1.5f;
        float m = Rigid.Mass;
        foreach (var w in wheels)
        {
            // Each axle carries weight in proportion to the other axle's distance. With 1.04 m to
            // the front and 1.56 m to the rear, the front takes 1.56 / 2.6 = 0.6; at 1300 kg that
            // is about 3826 N on each of two front wheels.
            float share = w.IsFront ? m_toRear / m_wheelbase : m_toFront / m_wheelbase;
            int axleCount = w.IsFront ? nf : nr;
            w.State.StaticLoad = m * Gravity * share / MathF.Max(axleCount, 1);
            w.State.AbsGain = 1f;
        }
        // An inertia tensor that is already set is kept. Otherwise yaw inertia is mass times both
        // axle distances, about 2109 for the 1300 kg example, with pitch slightly lower and roll
        // taken from mass alone.
        if (Rigid.InertiaTensor is null)
        {
            float yaw = m * m_toFront * m_toRear;
            Rigid.InertiaTensor = new Vector3(0.9f * yaw, yaw, 0.37f * m);
        }
    }

    /// <summary>
    /// With wheels on both axles the shares add up to 1. Both counts are divisors and must be at
    /// least 1, which Brakes ensures for an empty axle.
    /// </summary>
    private float DriveShare(VehicleWheel w, int frontCount, int rearCount) => WheelTypeChoise switch
    {
        WheelType.FWD => w.IsFront ? 1f / frontCount : 0f,
        WheelType.RWD => w.IsFront ? 0f : 1f / rearCount,
        WheelType.AWD => 1f / (frontCount + rearCount),
        _ => w.IsFront ? Math.Clamp(BiasedWheelTorque, 0f, 1f) / frontCount : (1f - Math.Clamp(BiasedWheelTorque, 0f, 1f)) / rearCount,
    };

    /// <summary>Normalised torque curve over rpm/max: 0.55 at zero, 1 at 62 %, 0.75 at the limiter.</summary>
    private static float TorqueCurve(float x)
    {
        const float peak = 0.62f;
        x = Math.Clamp(x, 0f, 1.2f);
        if (x < peak)
        {
            // Falls away with the square of the distance from the peak: at x = 0.31, u is 0.5 and
            // the result is 0.8875.
            float u = (peak - x) / peak;
            return 1f - 0.45f * u * u;
        }
        float w = (x - peak) / (1f - peak);
        return MathF.Max(1f - 0.25f * w * w, 0.3f);
    }

    private void PreStep(float dt)
    {
        // An early return leaves the throttle, steering and wheel values of the last full step in
        // place.
        if (Asleep || !IsActiveAndEnabled || AllWheelColliders.Length == 0) return;
        var rotation = Rigid.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var velocity = Rigid.Velocity;
        float vx = Vector3.Dot(velocity, forward);
        float kmh = MathF.Abs(vx) * 3.6f;

        // Inputs, clamped to what the model can take.
        bool driven = CanControl || ExternalController;
        float gas = driven ? Finite(GasInput, 0f, UseNOS ? 2f : 1f) : 0f;
        float brake = driven ? Finite(BrakeInput, 0f, 1f) : 0f;
        float steer = driven ? Finite(SteerInput, -1f, 1f) : 0f;
        // Without a driver the handbrake is fully on while the other inputs are zero, so an
        // abandoned car holds itself.
        float handbrake = driven ? Finite(HandbrakeInput, 0f, 1f) : 1f;
        float clutch = driven ? Finite(ClutchInput, 0f, 1f) : 0f;
        m_boost = UseNOS && BoostInput > 1f ? Finite(BoostInput, 1f, 2.5f) : 1f;

        if (Rigid.IsKinematic) ResetWheels();
        // A network copy takes its gear, direction and shift state from its owner.
        bool own = !ExternalController;
        if (own && ChangingGear)
        {
            m_shiftTimer -= dt;
            if (m_shiftTimer <= 0f) FinishShift();
        }
        m_shiftLockout -= dt;

        // Automatic reverse: hold the brake at a standstill to reverse, the gas to go forward again.
        if (own) CanGoReverseNow = VehicleSettings.AutoReverse && kmh < 1f && !ChangingGear;
        if (VehicleSettings.AutoReverse)
        {
            // These tests read the pedals as the driver presses them, so they must come before the
            // swap below.
            bool wantsReverse = Direction > 0 && brake > 0.1f && gas < 0.05f;
            bool wantsForward = Direction < 0 && gas > 0.1f && brake < 0.05f;
            if (own && CanGoReverseNow && (wantsReverse || wantsForward))
            {
                m_reverseTimer += dt;
                // The pedal must be held for a quarter of a second without a break. The small
                // allowance accepts a sum of steps that rounding leaves just short of 0.25.
                if (m_reverseTimer >= 0.25f - 1e-5f)
                {
                    m_reverseTimer = 0f;
                    ChangeGear(wantsReverse ? -1 : 0);
                }
            }
            else
            {
                m_reverseTimer = 0f;
            }
            // In reverse the brake pedal drives and the gas pedal brakes. From here on, gas means
            // the pedal that drives, whichever way the car goes.
            if (Direction < 0) (gas, brake) = (brake, gas);
        }
        m_driverPedal = gas;

        float throttle = gas;
        if (CruiseSpeed > 0f)
        {
            if (BrakeInput > 0.05f || clutch > 0.5f || Direction < 0 || NGear)
            {
                CruiseSpeed = 0f;
                m_cruiseIntegral = 0f;
            }
            else
            {
                float e = CruiseSpeed / 3.6f - vx;
                float u = 0.25f * e + 0.08f * m_cruiseIntegral;
                // The integral stops growing while the output is already at a limit and the error
                // pushes further that way. Otherwise a long climb at full throttle would store up
                // an overshoot. From rest, an error of 4 m/s alone gives u = 1 and holds it.
                if (!(u >= 1f && e > 0f) && !(u <= 0f && e < 0f)) m_cruiseIntegral += e * dt;
                // Takes the larger of the two, so the driver can still accelerate past the cruise
                // speed.
                throttle = MathF.Max(throttle, Math.Clamp(u, 0f, 1f));
                m_driverPedal = throttle;
            }
        }
        else
        {
            m_cruiseIntegral = 0f;
        }

        float limit = Direction > 0 ? MaxSpeed : MaxReverseSpeed;
        // Fades the throttle over the last 4 km/h instead of cutting it: with a limit of 100, it
        // is halved at 98 and zero from 100.
        throttle *= Math.Clamp((limit - kmh) / 4f, 0f, 1f);

        UpdateTcs(dt);
        throttle *= m_tcsCut;

        if (own) Gearbox(vx);
        // Tested after Gearbox, which may have asked for a change in this same step.
        if (ChangingGear) throttle = 0f;

        float espThrottle = Esp(vx, velocity, right, up);
        throttle *= espThrottle;
        m_throttle = throttle;
        ClutchEngagement(clutch);
        Steering(steer, vx, velocity, right, up, dt);
        Brakes(brake, handbrake, dt);
        CastWheels(up);
    }

    /// <summary>A body moved by hand (a reset to a respawn point) starts from clean wheels: no anchors, no spin.</summary>
    private void ResetWheels()
    {
        foreach (var w in AllWheelColliders)
        {
            w.State.AnchorSet = false;
            w.State.Omega = 0f;
        }
    }

    /// <summary>
    /// NaN or infinity yields min, since Math.Clamp would let NaN through into the forces.
    /// </summary>
    private static float Finite(float value, float min, float max) => float.IsFinite(value) ? Math.Clamp(value, min, max) : min;

    private void UpdateTcs(float dt)
    {
        float target = 1f;
        if (TCS && TCSThreshold > 0f)
        {
            float worst = 0f;
            foreach (var w in AllWheelColliders)
            {
                if (w.State.DriveShare <= 0f || !w.IsGrounded) continue;
                // Multiplying by Direction makes wheelspin positive in reverse too. Dividing by
                // SlipScale allows more slip on loose ground, where grip peaks later: on sand,
                // with a scale of 2, a slip of 0.3 counts as 0.15.
                float k = w.SlipRatio * Direction / MathF.Max(w.State.SlipScale, 1f);
                worst = MathF.Max(worst, k);
            }
            // With a threshold of 0.1 and a strength of 0.5, a worst slip of 0.15 gives a target
            // of 0.75.
            if (worst > TCSThreshold) target = Math.Clamp(1f - TCSStrength * (worst - TCSThreshold) / TCSThreshold, 0f, 1f);
        }
        // Cuts quickly and gives power back slowly, so the throttle does not pump as the wheel
        // grips and slips.
        float tau = target < m_tcsCut ? 0.03f : 0.25f;
        m_tcsCut += (target - m_tcsCut) * MathF.Min(1f, dt / tau);
        TCSAct = m_tcsCut < 0.98f;
    }

    // Shifts on road speed, not wheel spin; no upshift while braking. A change down waits until the engine lugs
    // (more so the harder the pedal is pressed) and then goes straight to the lowest gear that stays well below
    // the change-up point, so a floored pedal takes one kick-down, never a chain of them, and never hunts
    // between two gears.
    private void Gearbox(float vx)
    {
        if (SemiAutomaticGear || ChangingGear || CurrentGear < 0 || NGear || m_shiftLockout > 0f) return;
        float pedal = Math.Clamp(m_driverPedal, 0f, 1f);
        // Rolling backwards counts as zero rpm, which rules out an upshift and leads the search
        // below to first gear.
        float forward = vx >= 0f ? 1f : 0f;
        float rpm = RoadRpm(CurrentGear) * forward;
        // With a 6000 rpm maximum and a threshold of 0.9, the change-up point runs from 2700 rpm
        // with the pedal up to 5400 when floored.
        float upRpm = MaxEngineRPM * Lerp(0.45f, GearShiftingThreshold, pedal);
        if (rpm > upRpm && CurrentGear < m_gearRatios.Length - 1 && m_groundedCount >= 2 && m_brakePressure < 0.1f)
        {
            ChangeGear(CurrentGear + 1);
            return;
        }
        if (CurrentGear == 0 || rpm >= MaxEngineRPM * Lerp(0.25f, 0.5f, pedal)) return;
        // Searches from the lowest gear up and takes the first that fits. In the floored example a
        // gear must stay below 0.7 * 5400 = 3780 rpm; if none does, the current gear stays.
        for (int gear = 0; gear < CurrentGear; gear++)
        {
            if (RoadRpm(gear) * forward >= DownShiftMargin * upRpm) continue;
            ChangeGear(gear);
            return;
        }
    }

    /// <summary>A lower gear is taken only if it keeps the engine below this share of the change-up point.</summary>
    private const float DownShiftMargin = 0.7f;

    private void ClutchEngagement(float clutch)
    {
        if (NGear || ChangingGear)
        {
            m_engage = 0f;
            return;
        }
        float wheelSide = 0f;
        float g = TotalRatio(CurrentGear);
        // The shares weight the wheel speeds, so this is the mean speed of the driven wheels. They
        // were set by Brakes in an earlier step.
        foreach (var w in AllWheelColliders) wheelSide += w.State.DriveShare * w.State.Omega;
        float wheelRpm = MathF.Abs(g * wheelSide) / RpmToRad;
        float pedal = Math.Clamp(m_driverPedal, 0f, 1f);
        float engage;
        // The order of these cases matters: between 1.1 and 1.2 times the minimum rpm, a released
        // pedal opens the clutch while a pressed one locks it. Pulling away from rest reaches the
        // last case, where engagement grows with engine speed: with a minimum of 800 and a full
        // pedal, 1900 rpm gives 1100 / 2200 = 0.5.
        if (pedal < 0.05f && wheelRpm < 1.2f * MinEngineRPM) engage = 0f;
        else if (wheelRpm > 1.1f * MinEngineRPM) engage = 1f;
        else engage = Math.Clamp((EngineRPM - MinEngineRPM) / MathF.Max(1500f + 1500f * pedal - MinEngineRPM, 100f), 0f, 1f);
        m_engage = engage * (1f - clutch);
    }

    private void Steering(float steer, float vx, Vector3 velocity, Vector3 right, Vector3 up, float dt)
    {
        // Limits the wheel to full lock from the centre in 0.4 s, however suddenly the input
        // moves.
        float step = dt / 0.4f;
        m_steer += Math.Clamp(steer - m_steer, -step, step);
        float kmh = MathF.Abs(vx) * 3.6f;
        float maxAngle = Lerp(SteerAngle, HighSpeedSteerAngle, Math.Clamp(kmh / MathF.Max(HighSpeedSteerAngleAtSpeed, 1f), 0f, 1f));
        float delta = m_steer * maxAngle * MathF.PI / 180f;
        if (ApplyCounterSteering && MathF.Abs(vx) > 5f)
        {
            float yaw = Vector3.Dot(Rigid.AngularVelocity, up);
            float vLat = Vector3.Dot(velocity, right);
            // The direction in which the front axle is really travelling, so steering to this
            // angle points the front wheels along their path during a slide.
            float front = MathF.Atan2(vLat + yaw * m_toFront, MathF.Abs(vx));
            float rearSlip = MathF.Abs(MathF.Atan2(vLat - yaw * m_toRear, MathF.Abs(vx))) * 180f / MathF.PI;
            float weight = Math.Clamp((rearSlip - 4f) / 6f, 0f, 1f);
            float maxRad = maxAngle * MathF.PI / 180f;
            float assist = Math.Clamp(CounterSteeringFactor * front, -maxRad, maxRad);
            // The help fades in between 4 and 10 degrees of rear slip and fades out as the driver
            // steers, leaving full input untouched.
            delta += (assist - delta) * (1f - MathF.Abs(steer)) * weight;
        }
        float abs = MathF.Abs(delta);
        float inner = abs, outer = abs;
        // Near zero the turn radius runs to infinity, so both wheels keep the same angle.
        // Otherwise the inner wheel follows a tighter circle: with a 2.6 m wheelbase, a 1.5 m
        // track and 0.3 rad, the inner gets about 0.327 and the outer 0.277.
        if (abs > 1e-4f)
        {
            float radius = m_wheelbase / MathF.Tan(abs);
            inner = MathF.Atan(m_wheelbase / MathF.Max(radius - m_track * 0.5f, 0.1f));
            outer = MathF.Atan(m_wheelbase / (radius + m_track * 0.5f));
        }
        foreach (var w in AllWheelColliders)
        {
            if (!w.IsFront)
            {
                w.State.SteerRad = 0f;
                continue;
            }
            // Turning right, the right wheel is the inner one.
            bool isInner = delta > 0f ? !w.IsLeft : w.IsLeft;
            w.State.SteerRad = MathF.Sign(delta) * (isInner ? inner : outer);
            w.SteerAngle = w.State.SteerRad * 180f / MathF.PI;
        }
    }

    private void Brakes(float brake, float handbrake, float dt)
    {
        // Full pressure takes 0.2 s to build and 0.1 s to release.
        float rate = brake > m_brakePressure ? dt / 0.2f : dt / 0.1f;
        m_brakePressure += Math.Clamp(brake - m_brakePressure, -rate, rate);
        float total = MathF.Max(BrakeTorque, 0f) * BrakeNewtonMetresPerUnit * m_brakePressure;
        int nf = 0, nr = 0;
        foreach (var w in AllWheelColliders)
        {
            if (w.IsFront) nf++;
            else nr++;
        }
        float bias = Math.Clamp(BrakeFrontBias, 0f, 1f);
        foreach (var w in AllWheelColliders)
        {
            ref var s = ref w.State;
            // Splits the torque by axle, then by wheel: a total of 3000 with a bias of 0.6 gives
            // 900 to each of two front wheels and 600 to each of two rear ones.
            s.BrakeTorque = w.IsFront ? total * bias / MathF.Max(nf, 1) : total * (1f - bias) / MathF.Max(nr, 1);
            s.HandbrakeTorque = w.IsFront ? 0f : handbrake * HandbrakeTorque;
            s.DriveShare = DriveShare(w, Math.Max(nf, 1), Math.Max(nr, 1));
            if (m_espWheel == w) s.BrakeTorque += m_espTorque;
        }
    }

    /// <summary>
    /// Chosen afresh by Esp and used by Brakes in the same step; null means no correction.
    /// </summary>
    private VehicleWheel? m_espWheel;
    private float m_espTorque;

    private float Esp(float vx, Vector3 velocity, Vector3 right, Vector3 up)
    {
        m_espWheel = null;
        m_espTorque = 0f;
        ESPAct = false;
        if (!ESP || vx < 5f || AllWheelColliders.Length < 4) return 1f;
        float delta = 0f;
        foreach (var w in AllWheelColliders)
        {
            // Half of each front angle gives the mean for a two-wheeled front axle. The angles are
            // from an earlier step, as Steering runs after this.
            if (w.IsFront) delta += w.State.SteerRad * 0.5f;
        }
        float mu = TyreGripScale;
        // The yaw rate the steering asks for, damped as speed rises: at 22 m/s with 0.05 rad and a
        // 2.6 m wheelbase it is about 0.21 rad/s. The cap below limits it to what the tyres could
        // sustain, about 0.38 there with a grip scale of 1.
        float reference = vx * MathF.Tan(delta) / (m_wheelbase * (1f + vx * vx / (22f * 22f)));
        float cap = 0.85f * mu * Gravity / vx;
        reference = Math.Clamp(reference, -cap, cap);
        float yaw = Vector3.Dot(Rigid.AngularVelocity, up);
        float error = MathF.Abs(yaw - reference) - ESPThreshold;
        if (error <= 0f) return 1f;
        float beta = MathF.Atan2(Vector3.Dot(velocity, right), vx);
        bool oversteer = MathF.Abs(yaw) > MathF.Abs(reference) && MathF.Sign(yaw) == MathF.Sign(reference) || MathF.Abs(beta) > 8f * MathF.PI / 180f;
        // Positive yaw is a right turn. In oversteer the car's actual rotation decides the side;
        // in understeer, the turn the driver asked for.
        bool turningRight = (oversteer ? yaw : reference) > 0f;
        foreach (var w in AllWheelColliders)
        {
            // Oversteer: brake the outer front wheel; understeer: the inner rear one.
            bool pick = oversteer ? w.IsFront && w.IsLeft == turningRight : !w.IsFront && w.IsLeft != turningRight;
            if (!pick) continue;
            m_espWheel = w;
            break;
        }
        // With a strength of 1, an error of 0.1 rad/s beyond the threshold asks for 300 Nm and
        // leaves two thirds of the throttle. The cap is half the car's full brake torque.
        m_espTorque = MathF.Min(ESPStrength * 3000f * error, 0.5f * BrakeTorque * BrakeNewtonMetresPerUnit);
        ESPAct = m_espTorque > 1f;
        return Math.Clamp(1f - ESPStrength * error / 0.3f, 0f, 1f);
    }

    private void CastWheels(Vector3 up)
    {
        var position = Rigid.Position;
        var rotation = Rigid.Rotation;
        int mask = ~((1 << PhysicsLayers.IgnoreRaycast) | (1 << PhysicsLayers.WheelIgnore) | (1 << PhysicsLayers.Trigger));
        foreach (var w in AllWheelColliders)
        {
            ref var s = ref w.State;
            var mount = position + Vector3.Transform(w.Transform.LocalPosition, rotation);
            // Looks 0.3 m past the fully extended wheel, so a hit alone does not mean that the
            // tyre touches the ground.
            float reach = w.SuspensionDistance + w.Radius + 0.3f;
            s.HasHit = m_world!.Raycast(mount, -up, out var hit, reach, mask, false, Rigid);
            int surface = 0;
            if (s.HasHit)
            {
                s.HitPoint = hit.Point;
                s.HitNormal = hit.Normal;
                // Ground without a material counts as asphalt. Terrain layers override the
                // material, but only when a game link is present to translate them.
                surface = hit.Collider.Material?.SurfaceIndex ?? 0;
                if (hit.Collider.GameObject.GetComponent<ITerrainLayers>() is { } terrain && m_link is not null)
                    surface = m_link.TerrainSurface(terrain.TextureLayerAt(hit.Point));
                w.GroundCollider = hit.Collider;
            }
            else
            {
                w.GroundCollider = null;
            }
            // A wheel in the air gets asphalt values too, so HasHit, not the grip, tells whether
            // there is ground.
            var ground = GroundSurfaces.Get(surface);
            w.SurfaceIndex = surface;
            s.Grip = ground.Grip;
            s.RollingResistance = ground.RollingResistance;
            s.SlipScale = ground.SlipScale;
        }
    }

    /// <summary>
    /// Clamps t, so results stay between a and b; Gearbox and Steering can pass ratios without
    /// extrapolating.
    /// </summary>
    private static float Lerp(float a, float b, float t) => a + (b - a) * Math.Clamp(t, 0f, 1f);
}
