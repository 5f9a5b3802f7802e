using System.Numerics;
using Lanecraft.Engine;

namespace Lanecraft.Platform.Vehicles;

/// <summary>
/// One raycast wheel of a car. Its object sits at the wheel centre with the suspension fully compressed (the
/// mount); the wheel hangs up to <see cref="SuspensionDistance"/> below it. <see cref="Visual"/> (optional) is
/// the child object drawn as the wheel: it is moved along the suspension, spun and steered every step.
/// </summary>
public sealed class VehicleWheel : Component
{
    private float m_camber;

    public float Radius { get; set; } = 0.31f;

    /// <summary>Suspension travel in metres.</summary>
    public float SuspensionDistance { get; set; } = 0.2f;

    /// <summary>Spring rate, N/m.</summary>
    public float Spring { get; set; } = 28000f;

    /// <summary>Damper rate, N·s/m.</summary>
    public float Damper { get; set; } = 3000f;

    /// <summary>Where the car rests on this spring: 0 = fully extended, 1 = fully compressed.</summary>
    public float TargetPosition { get; set; } = 0.5f;

    /// <summary>Height above the contact at which the tyre pushes the body (higher: less roll).</summary>
    public float ForceAppPointDistance { get; set; } = 0.15f;

    /// <summary>Camber angle in degrees (negative: top of the wheel leans in).</summary>
    public float Camber
    {
        get => m_camber;
        set
        {
            m_camber = value;
            AlignVisual();
        }
    }

    public float Inertia { get; set; } = 1f;

    public Transform? Visual { get; set; }

    /// <summary>True for the left wheel of its axle (camber leans it the other way).</summary>
    public bool IsLeft => Transform.LocalPosition.X < 0f;

    public bool IsFront => Transform.LocalPosition.Z > 0f;

    public bool IsGrounded { get; internal set; }

    public Vector3 ContactPoint { get; internal set; }

    public Vector3 ContactNormal { get; internal set; } = Vector3.UnitY;

    public Collider? GroundCollider { get; internal set; }

    public int SurfaceIndex { get; internal set; }

    /// <summary>Steering angle of this wheel in degrees (positive: right).</summary>
    public float SteerAngle { get; internal set; }

    /// <summary>Spin in revolutions per minute.</summary>
    public float Rpm => AngularVelocity * 60f / (2f * MathF.PI);

    public float AngularVelocity { get; internal set; }

    public float SlipRatio { get; internal set; }

    /// <summary>Slip angle in degrees.</summary>
    public float SlipAngle { get; internal set; }

    /// <summary>Combined slip: 1 is peak grip, above it the tyre slides.</summary>
    public float CombinedSlip { get; internal set; }

    /// <summary>Suspension compression in metres (0 = hanging, travel = bump stop).</summary>
    public float Compression { get; internal set; }

    public float Load { get; internal set; }

    internal WheelState State;

    /// <summary>Redraws the wheel after a change of camber (the garage's preview).</summary>
    public void AlignVisual()
    {
        if (Visual is null) return;
        float spin = State.SpinAngle;
        float camber = IsLeft ? -m_camber : m_camber;
        Visual.LocalRotation = Rotations.Euler(0f, SteerAngle, 0f) * Rotations.Euler(0f, 0f, camber) * Rotations.Euler(spin * 180f / MathF.PI, 0f, 0f);
        Visual.LocalPosition = -Vector3.UnitY * (SuspensionDistance - Compression);
    }
}

/// <summary>Per-wheel physics state that lives through a step.</summary>
internal struct WheelState
{
    public bool HasHit;
    public Vector3 HitPoint;
    public Vector3 HitNormal;
    public float Grip;
    public float RollingResistance;
    public float SlipScale;
    public float StaticLoad;
    public float Omega;
    public float BrakeTorque;
    public float HandbrakeTorque;
    public float DriveShare;
    public float SteerRad;
    public float AbsGain;
    public bool AnchorSet;
    public Vector3 Anchor;
    public float SpinAngle;
    public int SkidIndex;
    // Scratch of the current substep.
    public float Fz;
    public float Vx;
    public float Vy;
    public float Vden;
    public float Kx;
    public float LambdaX;
    public float LambdaY;
    public float Mu;
    public float B;
    public float Resist;
    public Vector3 Contact;
    public Vector3 Fc;
    public Vector3 Sc;
    public Vector3 Normal;
    public float AppHeight;
    public float Compression;
}
