using System.Numerics;
using Lanecraft.Engine;
using Lanecraft.Game.Session;

namespace Lanecraft.Game.Environment;

/// <summary>
/// A loose prop along the streets (a bin, a cone, a barrier), possibly held in place by a joint that breaks when a
/// car hits it hard. A restart of the level puts it back at its start pose with its joint; a prop that was
/// knocked about also goes back by itself once the camera is more than 100 m away.
/// </summary>
public sealed class MovableObject : Component, IJointBreakReceiver
{
    public const float FarFromCamera = 100f;

    private readonly Action m_onRestart;
    private Rigidbody? m_rigidbody;
    private Vector3 m_initialPosition;
    private Quaternion m_initialRotation;
    private bool m_moved;
    private bool m_hasJoint;
    private float m_breakJointForce;

    public MovableObject() => m_onRestart = Restore;

    /// <summary>Objects hidden while the prop's joint is broken (a warning lamp on a barrier).</summary>
    public List<GameObject> DisableOnCollide { get; } = new();

    /// <summary>The prop was hit or knocked loose since it was last put back.</summary>
    public bool Moved => m_moved;

    protected override void OnCreate()
    {
        m_rigidbody = GetComponent<Rigidbody>();
        m_initialPosition = Transform.Position;
        m_initialRotation = Transform.Rotation;
        if (GetComponent<FixedJoint>() is { } joint)
        {
            m_hasJoint = true;
            m_breakJointForce = joint.BreakForce;
        }
    }

    protected override void OnEnable() => GameController.OnGameRestart += m_onRestart;

    protected override void OnDisable() => GameController.OnGameRestart -= m_onRestart;

    protected override void OnUpdate()
    {
        if (!m_moved || Time.FrameCount % 60 != 0) return;
        var camera = Camera.Main(Engine);
        if (camera is not null && Vector3.DistanceSquared(camera.Transform.Position, Transform.Position) > FarFromCamera * FarFromCamera) Restore();
    }

    /// <summary>Back to the start pose at rest.</summary>
    public void ResetObject()
    {
        m_rigidbody?.Sleep();
        m_moved = false;
        if (m_rigidbody is not null) m_rigidbody.Teleport(m_initialPosition, m_initialRotation);
        else Transform.SetPositionAndRotation(m_initialPosition, m_initialRotation);
        if (m_rigidbody is null) return;
        m_rigidbody.AngularVelocity = Vector3.Zero;
        m_rigidbody.Velocity = Vector3.Zero;
    }

    /// <summary>Back to the start pose with the joint it started with, everything it hid shown again.</summary>
    private void Restore()
    {
        ResetObject();
        var joint = GetComponent<FixedJoint>();
        if (m_hasJoint && joint is not { IsBroken: false })
        {
            if (joint is not null) Engine.DestroyImmediate(joint);
            GameObject.AddComponent<FixedJoint>().BreakForce = m_breakJointForce;
        }
        foreach (var go in DisableOnCollide) go.SetActive(true);
    }

    public void OnJointBreak(float breakForce)
    {
        m_moved = true;
        foreach (var go in DisableOnCollide) go.SetActive(false);
    }

    protected override void OnContactEnter(Collision collision)
    {
        // Only a moving body knocks a prop about; resting on the pavement does not.
        if (collision.Collider.AttachedRigidbody is not null) m_moved = true;
    }
}
