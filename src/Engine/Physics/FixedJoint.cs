using Jitter2.Dynamics.Constraints;

namespace Lanecraft.Engine;

/// <summary>Told when a joint on its object breaks.</summary>
public interface IJointBreakReceiver
{
    void OnJointBreak(float breakForce);
}

/// <summary>
/// Welds this object's rigidbody to <see cref="ConnectedBody"/> (or to the world when null). When the force
/// holding it exceeds <see cref="BreakForce"/> the weld is removed and the object's components that implement
/// <see cref="IJointBreakReceiver"/> are told; the component then disables itself.
/// </summary>
public sealed class FixedJoint : Component
{
    private WeldJoint? m_weld;
    private PhysicsWorld? m_world;

    public Rigidbody? ConnectedBody { get; set; }

    /// <summary>Newtons; infinity never breaks.</summary>
    public float BreakForce { get; set; } = float.PositiveInfinity;

    public bool IsBroken { get; private set; }

    /// <summary>The force the joint carried in the last step.</summary>
    public float CurrentForce { get; private set; }

    protected internal override void OnStart() => Connect();

    protected internal override void OnEnable()
    {
        if (m_weld is null && !IsBroken && GameObject.GetComponent<Rigidbody>()?.IsActiveAndEnabled == true) Connect();
    }

    protected internal override void OnDisable() => Release();

    internal bool Involves(Rigidbody rb) => GameObject.GetComponent<Rigidbody>() == rb || ConnectedBody == rb;

    internal void Release()
    {
        if (m_weld is not null && m_world is not null)
        {
            if (m_weld.BallSocket.IsValid) m_world.Jitter.Remove(m_weld.BallSocket);
            if (m_weld.FixedAngle.IsValid) m_world.Jitter.Remove(m_weld.FixedAngle);
            m_world.Remove(this);
        }
        m_weld = null;
        m_world = null;
    }

    internal void CheckBreak(float substep)
    {
        if (m_weld is null) return;
        CurrentForce = (m_weld.BallSocket.Impulse.Length() + m_weld.FixedAngle.Impulse.Length()) / substep;
        if (CurrentForce <= BreakForce) return;
        float force = CurrentForce;
        Release();
        IsBroken = true;
        for (int i = 0; i < GameObject.ComponentCount; i++)
        {
            if (GameObject.GetComponentAt(i) is IJointBreakReceiver receiver and Component { IsActiveAndEnabled: true })
            {
                try
                {
                    receiver.OnJointBreak(force);
                }
                catch (Exception e)
                {
                    Log.Error($"Unhandled exception in {receiver}: {e}");
                }
            }
        }
        Enabled = false;
    }

    private void Connect()
    {
        if (m_weld is not null || IsBroken) return;
        var own = GameObject.GetComponent<Rigidbody>();
        if (own?.Body is null) return;
        m_world = own.World!;
        var other = ConnectedBody?.Body ?? m_world.Jitter.NullBody;
        m_weld = new WeldJoint(m_world.Jitter, own.Body, other, own.Body.Position);
        m_world.Add(this);
    }
}
