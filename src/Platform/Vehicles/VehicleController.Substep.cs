/*
 * Advances the car's own forces by one substep of h seconds, passing results between stages
 * through each wheel's State. Suspension finds load, contact axes and ground speeds, and AntiRoll
 * shifts load across the axles. TyreSecants then linearises the tyre curve so that Driveline can
 * solve clutch and wheel speeds implicitly, which stays stable at stiff slip. TyreForces evaluates
 * the curve again with the new wheel speeds and applies the impulses, before drag and the steering
 * helper act on the body. The order matters, because each wheel stage reads what earlier ones
 * wrote.
 */
using System.Numerics;

namespace Lanecraft.Platform.Vehicles;

public sealed partial class VehicleController
{
    private void PreSubStep(float h)
    {
        var wheels = AllWheelColliders;
        if (Asleep || !IsActiveAndEnabled || wheels.Length == 0 || Rigid.IsKinematic) return;
        var position = Rigid.Position;
        var rotation = Rigid.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);

        Suspension(h, position, rotation, forward, right, up);
        AntiRoll();
        TyreSecants(h);
        Driveline(h);
        TyreForces(h, up);
        Aerodynamics(h);
        SteerHelper(h, forward, right, up);
    }

    /// <summary>
    /// Rebuilds the contact state of each wheel from its ground hit. Wheels without usable contact
    /// go through Airborne, and m_groundedCount is recounted here for the drift and steering helper
    /// checks.
    /// </summary>
    private void Suspension(float h, Vector3 position, Quaternion rotation, Vector3 forward, Vector3 right, Vector3 up)
    {
        m_groundedCount = 0;
        foreach (var w in AllWheelColliders)
        {
            ref var s = ref w.State;
            float travel = MathF.Max(w.SuspensionDistance, 0.01f);
            var mount = position + Vector3.Transform(w.Transform.LocalPosition, rotation);
            float den = s.HasHit ? Vector3.Dot(up, s.HitNormal) : 0f;
            // Distance from the mount down the car's own axis to the ground plane. Below 0.3, a
            // tilt of about 72 degrees between car and ground, the division would blow up, so the
            // wheel counts as airborne.
            float t = den >= 0.3f ? Vector3.Dot(mount - s.HitPoint, s.HitNormal) / den : 0f;
            // With travel 0.2, radius 0.3 and t 0.4 the compression is 0.1. A t above 0.5 gives a
            // negative value, meaning the wheel hangs clear; a t below 0.3 exceeds the travel and
            // brings in the bump stop.
            float c = travel - (t - w.Radius);
            if (den < 0.3f || c < 0f)
            {
                Airborne(w, ref s);
                continue;
            }
            m_groundedCount++;
            var contact = mount - up * t;
            var vp = Rigid.GetPointVelocity(contact);
            float vc = -Vector3.Dot(vp, s.HitNormal) / den;
            float preload = s.StaticLoad;
            // At the target position and with no vertical motion this equals StaticLoad, so the
            // car rests there. The result is floored at zero below, because the ground can push a
            // wheel but not pull it.
            float fs = preload + w.Spring * (MathF.Min(c, travel) - Math.Clamp(w.TargetPosition, 0f, 1f) * travel) + w.Damper * vc;
            // Bump stop: a wheel pushed past full compression loses its closing speed at once.
            if (c > travel && vc > 0f) fs += preload / Gravity * vc / h;
            s.Fz = MathF.Max(fs, 0f);
            s.Compression = MathF.Min(c, travel);
            s.Contact = contact;
            s.Normal = s.HitNormal;
            // Raising the point of application above the contact shortens the lever with which
            // tyre forces roll and pitch the body, as long as it stays below the centre of mass.
            s.AppHeight = MathF.Min(w.ForceAppPointDistance, w.Radius + s.Compression);

            var wheelForward = MathF.Cos(s.SteerRad) * forward + MathF.Sin(s.SteerRad) * right;
            // Projects the steered heading onto the ground to get unit axes along and across the
            // wheel; Vx and Vy are the contact's speeds on them.
            var fc = wheelForward - s.Normal * Vector3.Dot(s.Normal, wheelForward);
            float len = fc.Length();
            s.Fc = len > 1e-6f ? fc / len : forward;
            s.Sc = Vector3.Cross(s.Normal, s.Fc);
            s.Vx = Vector3.Dot(vp, s.Fc);
            s.Vy = Vector3.Dot(vp, s.Sc);
            // The floor keeps slip finite at standstill, where dividing by the true speed would
            // fail.
            s.Vden = MathF.Max(MathF.Abs(s.Vx), LowSpeed);
            w.IsGrounded = true;
            w.ContactPoint = contact;
            w.ContactNormal = s.Normal;
            w.Compression = s.Compression;
        }
    }

    /// <summary>
    /// Zero Fz is the mark by which the later stages skip a wheel's tyre work. Clearing AnchorSet
    /// makes a landing wheel take a fresh anchor instead of being pulled to its old spot.
    /// </summary>
    private static void Airborne(VehicleWheel w, ref WheelState s)
    {
        // Everything the driveline reads must be harmless: no load, no slip, unit denominators.
        s.Fz = 0f;
        s.Vx = 0f;
        s.Vy = 0f;
        s.Vden = 1f;
        s.Kx = 0f;
        s.LambdaX = 1f;
        s.LambdaY = 1f;
        s.Compression = 0f;
        s.AnchorSet = false;
        w.IsGrounded = false;
        w.Compression = 0f;
        w.Load = 0f;
    }

    private void AntiRoll()
    {
        var wheels = AllWheelColliders;
        if (wheels.Length < 4 || AntiRollStiffness <= 0f) return;
        // Pairs wheels 0-1 and 2-3, so the array must list both wheels of an axle together. The
        // more compressed side gains what the other loses: a stiffness of 10000 and a 0.05
        // difference move 500.
        for (int axle = 0; axle + 1 < 4; axle += 2)
        {
            ref var l = ref wheels[axle].State;
            ref var r = ref wheels[axle + 1].State;
            if (l.Fz <= 0f || r.Fz <= 0f) continue;
            float transfer = AntiRollStiffness * (l.Compression - r.Compression);
            l.Fz = MathF.Max(l.Fz + transfer, 0f);
            r.Fz = MathF.Max(r.Fz - transfer, 0f);
        }
    }

    private void TyreSecants(float h)
    {
        float c = Math.Clamp(TyreCurveShape, 1.05f, 1.9f);
        // Puts the curve's peak at a combined slip of exactly 1, since c * atan(b) is then a
        // quarter turn; c = 1.5 gives b = 1.73. The lower clamp on c keeps tan away from its pole
        // at c = 1.
        float b = MathF.Tan(MathF.PI / (2f * c));
        ABSAct = false;
        foreach (var w in AllWheelColliders)
        {
            ref var s = ref w.State;
            float roll = s.RollingResistance * s.Fz * w.Radius;
            // Set before the load test so that a wheel in the air is still slowed by the
            // handbrake. It stays apart from B because ABS trims the foot brake alone.
            s.Resist = s.HandbrakeTorque + roll;
            if (s.Fz <= 0f)
            {
                s.Mu = 0f;
                s.B = s.BrakeTorque;
                continue;
            }
            // Grip falls as load grows: twice the static load gives 0.9, and four times reaches
            // the 0.7 floor. Camber on the next line is best at -1 degree.
            float loadFactor = Math.Clamp(1f - 0.1f * (s.Fz / MathF.Max(s.StaticLoad, 1f) - 1f), 0.7f, 1.1f);
            float camber = 1f - 0.5f * MathF.Abs((w.Camber + 1f) * MathF.PI / 180f);
            s.Mu = s.Grip * TyreGripScale * loadFactor * camber;
            float kp = SlipPeak * s.SlipScale, ap = SlipAnglePeak * s.SlipScale;
            float kappa = (s.Omega * w.Radius - s.Vx) / s.Vden;
            float alpha = MathF.Atan(s.Vy / s.Vden);
            float rho = MathF.Sqrt(kappa * kappa / (kp * kp) + alpha * alpha / (ap * ap));
            float g = CurveOverRho(rho, b, c);
            // Secant stiffness: tyre force per unit of sliding speed at the present slip.
            // Multiplied by a sliding speed it gives back the curve's force, which lets Driveline
            // treat the tyre as linear.
            float stiffX = s.Mu * s.Fz * g / (kp * s.Vden);
            float stiffY = s.Mu * s.Fz * g / (ap * s.Vden);
            // The corner mass "gives way" within the substep (under-estimated on purpose): an implicit tyre.
            // It is the wheel's share of the car, not its momentary load, or a hard landing overshoots.
            float mc = 0.5f * MathF.Min(s.Fz, s.StaticLoad) / Gravity;
            // When h * stiffX equals mc the factor is 0.5, and stiffer tyres are scaled down
            // further, so force cannot grow without bound at low speed.
            float lambdaX = 1f / (1f + h * stiffX / mc);
            s.LambdaX = lambdaX;
            s.LambdaY = 1f / (1f + h * stiffY / mc);
            s.Kx = stiffX * lambdaX;
            // ABS: never ask more brake torque than the tyre can react, trimmed by how much it slips.
            if (ABS && MathF.Abs(s.Vx) > 2f && s.BrakeTorque > 0f)
            {
                float capacity = s.Mu * s.Fz * w.Radius * s.AbsGain;
                if (s.BrakeTorque > capacity)
                {
                    s.BrakeTorque = capacity;
                    ABSAct = true;
                }
                bool over = -kappa * MathF.Sign(s.Vx) > ABSThreshold * s.SlipScale;
                // The gain drops twice as fast as it recovers, crossing its range in about 0.05 s
                // and 0.1 s. It is updated after the cap, so a change acts from the next substep.
                s.AbsGain = Math.Clamp(s.AbsGain + (over ? -h / 0.3f : h / 0.6f), 0.8f, 0.97f);
            }
            s.B = s.BrakeTorque;
        }
    }

    /// <summary>f(ρ)/ρ of the combined-slip curve sin(C·atan(B·ρ)); B·C at zero.</summary>
    private static float CurveOverRho(float rho, float b, float c) => rho < 1e-4f ? b * c : MathF.Sin(c * MathF.Atan(b * rho)) / rho;

    /// <summary>
    /// Solves engine, clutch and wheels together for the end of the substep. The first wheel loop
    /// gathers how the driven wheels would respond, the clutch torque follows from that, and the
    /// second loop applies it.
    /// </summary>
    private void Driveline(float h)
    {
        var wheels = AllWheelColliders;
        float g = TotalRatio(CurrentGear);
        float eta = DrivelineEfficiency;
        float peak = MathF.Max(EngineTorque, 0f);
        float turbo = UseTurbo ? 1f + 0.3f * TurboBoost : 1f;
        float multiplier = m_boost * turbo * MathF.Max(m_throttle, 1f);
        float rpm = m_engineOmega / RpmToRad;
        float maxOmega = MaxEngineRPM * RpmToRad;
        float curve = TorqueCurve(rpm / MathF.Max(MaxEngineRPM, 1f));

        bool running = EngineRunning && FuelInput > 0f;
        // With MinEngineRPM at 800 the idle throttle is 0.4 up to 780 RPM, 0.2 at 840 and zero
        // from 900, which holds the engine up without driver input.
        float idle = running ? Math.Clamp((MinEngineRPM + 100f - rpm) / 300f, 0f, 0.4f) : 0f;
        IdleInput = idle;
        float thr = running ? MathF.Max(MathF.Min(m_throttle, 1f), idle) * MathF.Min(FuelInput, 1f) : 0f;
        EngineLoad = thr * (m_throttle > 1f ? m_throttle : 1f);
        float lim = Math.Clamp((maxOmega - m_engineOmega) / LimiterBand, 0f, 1f);
        float drive = thr * lim;
        float engineTorque = drive * peak * multiplier * curve;
        // Engine braking grows from 5% to 15% of peak torque with RPM and fades as throttle opens.
        if (m_engineOmega > 0f) engineTorque -= (1f - MathF.Min(drive, 1f)) * peak * (0.05f + 0.10f * rpm / MathF.Max(MaxEngineRPM, 1f));
        if (m_starterTime > 0f) engineTorque += 0.3f * peak;
        float inertia = MathF.Max(EngineInertia, 0.01f) + (m_engage > 0f ? ClutchInertia : 0f);
        // Inside the limiter band torque falls steeply with speed; adding that slope as inertia
        // makes the step implicit and keeps the engine from bouncing across the band.
        if (lim < 1f && lim > 0f) inertia += h * thr * peak * multiplier * curve / LimiterBand;

        float capacity = 1.6f * peak * multiplier * m_engage;
        if (NGear) capacity = 0f;
        float sumCb = 0f, sumC2 = 0f, omegaIn = 0f;
        foreach (var w in wheels)
        {
            ref var s = ref w.State;
            // Each wheel obeys a * (change in Omega) = torque, where a holds its inertia and the
            // tyre's resistance to a speed change.
            float a = w.Inertia / h + w.Radius * w.Radius * s.Kx;
            float b0 = -w.Radius * s.Kx * (s.Omega * w.Radius - s.Vx);
            float resist = s.B + s.Resist;
            float bi = b0 - MathF.Sign(s.Omega) * resist;
            sumCb += s.DriveShare * bi / a;
            sumC2 += s.DriveShare * s.DriveShare / a;
            omegaIn += s.DriveShare * s.Omega;
        }
        float clutchTorque = 0f;
        bool locked = false;
        if (capacity > 0f && g != 0f)
        {
            float slip = m_engineOmega - g * omegaIn;
            // The torque that would make engine speed equal g times wheel input speed at the end
            // of the substep. If it fits within capacity the clutch is locked; otherwise it slips
            // at the limit.
            float wanted = (slip + h * engineTorque / inertia - g * sumCb) / (h / inertia + eta * g * g * sumC2);
            locked = MathF.Abs(wanted) <= capacity;
            clutchTorque = Math.Clamp(wanted, -capacity, capacity);
        }
        // Bounds wheel speed well above what the engine can reach in this gear: a maxOmega of 700
        // and a ratio of 10 allow 305.
        float fuse = 1.5f * maxOmega / MathF.Max(MathF.Abs(g), 1f) + 200f;
        float newOmegaIn = 0f;
        foreach (var w in wheels)
        {
            ref var s = ref w.State;
            float a = w.Inertia / h + w.Radius * w.Radius * s.Kx;
            float b0 = -w.Radius * s.Kx * (s.Omega * w.Radius - s.Vx) + s.DriveShare * g * eta * clutchTorque;
            float resist = s.B + s.Resist;
            float omega;
            if (s.Omega != 0f)
            {
                omega = s.Omega + (b0 - MathF.Sign(s.Omega) * resist) / a;
                // Brakes and rolling resistance may stop a wheel, never spin it backwards.
                if (MathF.Sign(omega) != MathF.Sign(s.Omega)) omega = 0f;
            }
            else
            {
                // A standing wheel stays at exactly zero until torque beats its resistance. Anchor
                // depends on that exact zero to tell a held wheel from a rolling one.
                omega = MathF.Abs(b0) <= resist ? 0f : (b0 - MathF.Sign(b0) * resist) / a;
            }
            s.Omega = Math.Clamp(omega, -fuse, fuse);
            newOmegaIn += s.DriveShare * s.Omega;
        }
        m_engineOmega += h * (engineTorque - clutchTorque) / inertia;
        // The prediction ignored the stop at zero and the speed bound, so a locked engine takes
        // its speed from the wheels as they ended up.
        if (locked) m_engineOmega = g * newOmegaIn;
        m_engineOmega = Math.Clamp(m_engineOmega, 0f, maxOmega * 1.3f);
    }

    private void TyreForces(float h, Vector3 up)
    {
        float c = Math.Clamp(TyreCurveShape, 1.05f, 1.9f);
        float b = MathF.Tan(MathF.PI / (2f * c));
        float handbrake = Math.Clamp(HandbrakeInput, 0f, 1f);
        foreach (var w in AllWheelColliders)
        {
            ref var s = ref w.State;
            if (s.Fz <= 0f)
            {
                w.SlipRatio = 0f;
                w.SlipAngle = 0f;
                w.CombinedSlip = 0f;
                continue;
            }
            float kp = SlipPeak * s.SlipScale, ap = SlipAnglePeak * s.SlipScale;
            // Uses the new Omega, softened by the factors from TyreSecants. SlipRatio and
            // SlipAngle are published unsoftened, while CombinedSlip keeps the softened value.
            float kappa = s.LambdaX * (s.Omega * w.Radius - s.Vx) / s.Vden;
            float alpha = MathF.Atan(s.LambdaY * s.Vy / s.Vden);
            float sx = kappa / kp, sy = alpha / ap;
            float rho = MathF.Sqrt(sx * sx + sy * sy);
            float f = rho < 1e-4f ? 0f : MathF.Sin(c * MathF.Atan(b * rho));
            // Dividing by rho shares one friction budget between both directions: sx 0.6 and sy
            // 0.8 give rho 1, hence 60% and 80% of the maximum.
            float over = rho < 1e-4f ? b * c : f / rho;
            float lateralF = f;
            // Past the peak the helper lifts sideways grip back towards full: f 0.8 at strength
            // 0.5 becomes 0.9.
            if (TractionHelper && rho > 1f) lateralF = f + Math.Clamp(TractionHelperStrength, 0f, 1f) * (1f - f);
            float lateralOver = rho < 1e-4f ? b * c : lateralF / rho;
            float lateralMu = s.Mu;
            if (!w.IsFront) lateralMu *= RearLateralGripScale * (1f - HandbrakeGripCut * handbrake);
            float fx = s.Mu * s.Fz * over * sx;
            float fy = -lateralMu * s.Fz * lateralOver * sy;
            // Friction can at most stop the corner's sliding within the substep: under a load spike (a hard
            // landing) the curve alone would push the contact past standstill and throw the car backwards.
            float stop = s.StaticLoad / Gravity / h;
            fx = MathF.CopySign(MathF.Min(MathF.Abs(fx), stop * MathF.Abs(s.Omega * w.Radius - s.Vx)), fx);
            fy = MathF.CopySign(MathF.Min(MathF.Abs(fy), stop * MathF.Abs(s.Vy)), fy);
            w.SlipRatio = (s.Omega * w.Radius - s.Vx) / s.Vden;
            w.SlipAngle = MathF.Atan(s.Vy / s.Vden) * 180f / MathF.PI;
            w.CombinedSlip = rho;
            w.Load = s.Fz;

            var force = s.Fz * s.Normal + fx * s.Fc + fy * s.Sc + Anchor(w, ref s);
            Rigid.ApplyImpulse(force * h, s.Contact + up * s.AppHeight);
        }
    }

    /// <summary>A parked or crawling wheel is held by a spring to the spot it stands on, up to what friction allows.</summary>
    private Vector3 Anchor(VehicleWheel w, ref WheelState s)
    {
        if (MathF.Abs(s.Vx) >= AnchorSpeed || MathF.Abs(s.Vy) >= AnchorSpeed || MathF.Abs(s.Omega * w.Radius) >= AnchorSpeed)
        {
            s.AnchorSet = false;
            return Vector3.Zero;
        }
        if (!s.AnchorSet)
        {
            s.AnchorSet = true;
            s.Anchor = s.Contact;
        }
        bool held = s.Omega == 0f && s.B + s.Resist > 0f;
        var offset = s.Contact - s.Anchor;
        // Drops the part along the normal, since the suspension already carries the vertical load.
        offset -= s.Normal * Vector3.Dot(offset, s.Normal);
        var vp = s.Vx * s.Fc + s.Vy * s.Sc;
        if (!held)
        {
            // A wheel free to roll is held sideways only, so the car can still roll off along its
            // heading.
            offset -= s.Fc * Vector3.Dot(offset, s.Fc);
            vp -= s.Fc * s.Vx;
        }
        // Sized by the car's standing weight on this wheel: a landing's load spike must not snap the anchor.
        float mc = MathF.Min(s.Fz, s.StaticLoad) / Gravity;
        // A 2 Hz spring with critical damping, so a parked car settles without rocking.
        const float omega = 2f * MathF.PI * 2f;
        float k = mc * omega * omega;
        var force = -k * offset - 2f * mc * omega * vp;
        float max = s.Mu * s.Fz;
        float magnitude = force.Length();
        if (magnitude > max && magnitude > 0f)
        {
            force *= max / magnitude;
            // Breakaway: the anchor is dragged along so the spring never holds more than friction.
            s.Anchor = s.Contact + force / MathF.Max(k, 1e-3f);
        }
        return force;
    }

    private void Aerodynamics(float h)
    {
        var v = Rigid.Velocity;
        float speed = v.Length();
        // Drag grows with the square of speed and opposes motion; this close to rest it is
        // negligible.
        if (speed < 1e-3f) return;
        Rigid.ApplyImpulse(-0.5f * 1.225f * DragArea * speed * v * h);
    }

    /// <summary>
    /// Nudges the body towards the path its front wheels ask for. It needs three grounded wheels
    /// and forward speed above 2, and stands aside during a drift in Drift behaviour so as not to
    /// end the slide.
    /// </summary>
    private void SteerHelper(float h, Vector3 forward, Vector3 right, Vector3 up)
    {
        if (!SteeringHelper || m_groundedCount < 3) return;
        if (DriftingNow && CurrentBehavior == BehaviorType.Drift) return;
        var v = Rigid.Velocity;
        float vLong = Vector3.Dot(v, forward);
        if (vLong <= 2f) return;
        float vLat = Vector3.Dot(v, right);
        float vUp = Vector3.Dot(v, up);
        float kl = Math.Clamp(3f * SteerHelperLinearVelStrength * h, 0f, 1f);
        float ka = Math.Clamp(3f * SteerHelperAngularVelStrength * h, 0f, 1f);
        float horizontal2 = vLong * vLong + vLat * vLat;
        float newLat = vLat * (1f - kl);
        // Sideways speed taken away returns as forward speed, so the car turns without slowing: 20
        // forward and 5 sideways with kl 0.1 become 20.12 and 4.5.
        float newLong = MathF.Sqrt(MathF.Max(horizontal2 - newLat * newLat, 0f));
        Rigid.Velocity = newLong * forward + newLat * right + vUp * up;
        float delta = 0f;
        foreach (var w in AllWheelColliders)
        {
            if (w.IsFront) delta += w.State.SteerRad * 0.5f;
        }
        // Yaw rate of a simple two-axle car at the mean front steer angle, halved at a speed of 22
        // so that fast steering stays calm. The clamp on ka prevents the correction from passing
        // this target.
        float reference = vLong * MathF.Tan(delta) / (m_wheelbase * (1f + vLong * vLong / (22f * 22f)));
        var omega = Rigid.AngularVelocity;
        float yaw = Vector3.Dot(omega, up);
        Rigid.AngularVelocity = omega + up * ((reference - yaw) * ka);
    }
}
