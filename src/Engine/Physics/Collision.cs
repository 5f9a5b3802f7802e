using System.Numerics;

namespace Lanecraft.Engine;

/// <summary>One contact between two colliders, as seen from the object that receives it.</summary>
public sealed class Collision
{
    private readonly List<ContactPoint> m_contacts = new();

    /// <summary>The other object's collider.</summary>
    public Collider Collider { get; internal set; } = null!;

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>Velocity of the other body relative to this one, at the first contact.</summary>
    public Vector3 RelativeVelocity { get; internal set; }

    public int ContactCount => m_contacts.Count;

    public ContactPoint GetContact(int index) => m_contacts[index];

    internal List<ContactPoint> Contacts => m_contacts;
}

public readonly record struct ContactPoint(Vector3 Point, Vector3 Normal, float Separation);
