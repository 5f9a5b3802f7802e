/*
 * Answers ray queries against the broad-phase tree of the physics world. Raycast stores the
 * query's options in fields, casts, and maps the shape that was hit back to its collider; the
 * pre-filter reads those fields for each candidate shape. One set of fields serves all queries, so
 * two must not overlap.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Lanecraft.Engine;

public sealed partial class PhysicsWorld
{
    public const int AllLayers = ~(1 << Layers.IgnoreRaycast);

    private readonly DynamicTree.RayCastFilterPre m_raycastPre;
    private int m_queryMask;
    private bool m_queryTriggers;
    private RigidBody? m_queryIgnore;

    /// <summary>
    /// The first collider along the ray within <paramref name="maxDistance"/> on the layers of
    /// <paramref name="layerMask"/>. Triggers are skipped unless asked for; <paramref name="ignore"/> skips one body's own shapes.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = AllLayers, bool hitTriggers = false, Rigidbody? ignore = null)
    {
        hit = default;
        float length = direction.Length();
        // The negated comparison also rejects a NaN distance, and the sum is NaN if any component
        // of the origin is.
        if (length < 1e-12f || !(maxDistance > 0f) || float.IsNaN(origin.X + origin.Y + origin.Z)) return false;
        // Colliders added or resized since the last step have no shapes until this runs, and the
        // ray would miss them.
        FlushPending();
        var dir = direction / length;
        m_queryMask = layerMask;
        m_queryTriggers = hitTriggers;
        m_queryIgnore = ignore?.Body;
        float limit = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        bool found = Cast(origin, dir, limit, out var proxy, out var normal, out float lambda);
        if (!found)
        {
            // A ray exactly through a mesh edge or vertex slips between the triangles; try again a hair to the side.
            var side = Vector3.Normalize(MathF.Abs(dir.Y) < 0.9f ? Vector3.Cross(dir, Vector3.UnitY) : Vector3.Cross(dir, Vector3.UnitX));
            var other = Vector3.Cross(dir, side);
            // The two retries start about 1.5 mm away on opposite sides of the ray.
            found = Cast(origin + side * 1.3e-3f + other * 0.7e-3f, dir, limit, out proxy, out normal, out lambda)
                    || Cast(origin - side * 0.9e-3f - other * 1.1e-3f, dir, limit, out proxy, out normal, out lambda);
        }
        m_queryIgnore = null;
        if (!found) return false;
        var collider = ColliderOf(proxy);
        if (collider is null) return false;
        hit.Collider = collider;
        hit.Distance = lambda;
        // Measured on the original ray even when a shifted one hit, so the point can lie slightly
        // off the surface.
        hit.Point = origin + dir * lambda;
        Vector3 n = normal;
        // A zero normal cannot be normalized, so the hit then faces back along the ray.
        hit.Normal = n == Vector3.Zero ? -dir : Vector3.Normalize(n);
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        Raycast(origin, direction, out _, maxDistance, layerMask);

    private bool Cast(Vector3 origin, Vector3 dir, float limit, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda) =>
        Jitter.DynamicTree.RayCast(origin, dir, limit, m_raycastPre, null, out proxy, out normal, out lambda);

    private bool RaycastPreFilter(IDynamicTreeProxy proxy)
    {
        if (proxy is not Jitter2.Collision.Shapes.RigidBodyShape shape) return false;
        if (m_queryIgnore is not null && shape.RigidBody == m_queryIgnore) return false;
        if (!m_shapeOwners.TryGetValue(shape.ShapeId, out var c)) return false;
        if (c.IsTrigger && !m_queryTriggers) return false;
        // Layer 10 tests bit 1024 of the mask; the & 31 keeps the shift within an int.
        return (m_queryMask & (1 << (c.GameObject.Layer & 31))) != 0;
    }
}
