/*
 * Carries one ray hit's details as a plain value.
 */
using System.Numerics;

namespace Lanecraft.Engine;

/// <summary>What a ray touched first.</summary>
public struct RaycastHit
{
    public Collider Collider;
    public Vector3 Point;
    public Vector3 Normal;
    public float Distance;

    /// <summary>
    /// A default hit has no Collider and gives null.
    /// </summary>
    public readonly Rigidbody? Rigidbody => Collider?.AttachedRigidbody;
}
