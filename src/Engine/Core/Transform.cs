/*
 * Stores a local pose and derives the world matrix and rotation from it on demand. Setters write
 * local values and call MarkDirty, which flags the subtree; the next world read goes through
 * Refresh, which brings the parent up to date first and then caches the result. World setters
 * convert into the parent's space and end in the local ones. SetParent relinks the tree, moves the
 * object between scene roots and child lists, and lets GameObject re-evaluate its active state.
 */
using System.Numerics;

namespace Lanecraft.Engine;

/// <summary>
/// Position, rotation and scale relative to a parent, with ordered children. World values are derived
/// from the parent chain and cached until something above changes.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> m_children = new();
    private Vector3 m_localPosition;
    private Quaternion m_localRotation = Quaternion.Identity;
    private Vector3 m_localScale = Vector3.One;
    private Matrix4x4 m_localToWorld = Matrix4x4.Identity;
    /// <summary>
    /// Kept beside the matrix because the matrix also contains scale, from which a pure rotation
    /// cannot be read directly.
    /// </summary>
    private Quaternion m_rotation = Quaternion.Identity;
    /// <summary>
    /// A clean transform has only clean ancestors, since Refresh cleans the parent first; MarkDirty
    /// relies on this.
    /// </summary>
    private bool m_dirty = true;

    internal Transform(GameObject gameObject) => GameObject = gameObject;

    public GameObject GameObject { get; }

    public Transform? Parent { get; private set; }

    public Transform Root => Parent is null ? this : Parent.Root;

    public int ChildCount => m_children.Count;

    /// <summary>Grows whenever this transform or one above it moves; drawing uses it to skip unchanged work.</summary>
    public int Version { get; private set; }

    public Transform GetChild(int index) => m_children[index];

    public Vector3 LocalPosition
    {
        get => m_localPosition;
        set
        {
            m_localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => m_localRotation;
        set
        {
            // Normalized here, so the world rotation setters that end in this one need not do it
            // themselves.
            m_localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => m_localScale;
        set
        {
            m_localScale = value;
            MarkDirty();
        }
    }

    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(m_localRotation);
        set => LocalRotation = Rotations.Euler(value);
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return m_localToWorld.Translation;
        }
        // With an unrotated parent at x = 10 and scale 2, setting world x = 14 stores local x =
        // (14 - 10) / 2 = 2.
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return m_rotation;
        }
        // Removes the parent's turn: with the parent turned 90 degrees about Y, a world turn of
        // 120 about Y is stored as 30.
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.Euler(value);
    }

    /// <summary>
    /// Multiplies scales axis by axis up the chain and leaves rotation out, so under a rotated
    /// parent with uneven scale it is only an approximation. It is computed on each read, not
    /// cached.
    /// </summary>
    public Vector3 LossyScale => Parent is null ? m_localScale : Parent.LossyScale * m_localScale;

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return m_localToWorld;
        }
    }

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    /// <summary>
    /// Applies scale, rotation and translation, unlike TransformDirection, which only rotates.
    /// </summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(LocalToWorldMatrix, out var inverse);
        return Vector3.Transform(world, inverse);
    }

    /// <summary>Rotates a direction from local to world space (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    public void LookAt(Vector3 worldTarget) => LookAt(worldTarget, Vector3.UnitY);

    public void LookAt(Vector3 worldTarget, Vector3 up)
    {
        var dir = worldTarget - Position;
        // A target within about a millionth of a unit gives no usable direction, so the rotation
        // is left as it is.
        if (dir.LengthSquared() > 1e-12f) Rotation = Rotations.LookRotation(dir, up);
    }

    /// <summary>Puts this transform under <paramref name="parent"/> (or at the root), keeping its world pose when asked.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (parent == Parent) return;
        // Climbs from the new parent to the root; meeting this transform, also when it is passed
        // as its own parent, would close a loop and make every walk up the chain endless.
        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this) throw new InvalidOperationException($"{GameObject.Name} cannot become a child of its own descendant.");
        }
        // The world pose has to be read before the links change, because it is derived through the
        // old parent.
        Vector3 pos = Position;
        Quaternion rot = Rotation;
        Vector3 scale = LossyScale;

        if (Parent is null) GameObject.Scene.RemoveRoot(GameObject);
        else Parent.m_children.Remove(this);

        Parent = parent;
        if (parent is null)
        {
            GameObject.Scene.AddRoot(GameObject);
        }
        else
        {
            parent.m_children.Add(this);
            // The whole subtree follows the new parent into its scene. Becoming a root keeps the
            // current scene.
            SetSceneRecursive(parent.GameObject.Scene);
        }

        // Writes the fields directly so that the single MarkDirty below covers all three. Without
        // this branch the local values stay and the object moves with its new parent.
        if (worldPositionStays)
        {
            m_localPosition = parent is null ? pos : parent.InverseTransformPoint(pos);
            m_localRotation = parent is null ? rot : Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * rot);
            var ps = parent?.LossyScale ?? Vector3.One;
            m_localScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
        }
        MarkDirty();
        // Comes last, so enable and disable hooks see the new parent, scene and pose.
        GameObject.RefreshActive();
    }

    public int GetSiblingIndex() => Parent is null ? GameObject.Scene.RootIndexOf(GameObject) : Parent.m_children.IndexOf(this);

    /// <summary>
    /// Has no effect on a root. The index counts positions after this child is taken out: with
    /// three children, int.MaxValue is clamped to 2, the last place, and a negative index to 0.
    /// </summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent is null) return;
        var list = Parent.m_children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>The direct child of that name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        int slash = path.IndexOf('/');
        string head = slash < 0 ? path : path[..slash];
        foreach (var child in m_children)
        {
            if (child.GameObject.Name != head) continue;
            if (slash < 0) return child;
            // For "a/b" this looks for "b" under a child named "a"; if it is missing, the loop
            // goes on to the next child named "a". Inactive children are found as well.
            var found = child.Find(path[(slash + 1)..]);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Unlike SetParent, it keeps no pose and refreshes no active state, as DestroyNow has already
    /// run the hooks.
    /// </summary>
    internal void DetachForDestroy()
    {
        if (Parent is not null)
        {
            Parent.m_children.Remove(this);
            Parent = null;
        }
    }

    private void SetSceneRecursive(Scene scene)
    {
        GameObject.Scene = scene;
        foreach (var child in m_children) child.SetSceneRecursive(scene);
    }

    private void MarkDirty()
    {
        Version++;
        // Descendants of a dirty transform are already dirty, so the walk can stop. Two moves
        // without a read between them raise this Version by two but a clean child's by one.
        if (m_dirty) return;
        m_dirty = true;
        foreach (var child in m_children) child.MarkDirty();
    }

    private void Refresh()
    {
        if (!m_dirty) return;
        // Matrices apply from left to right: scale, rotation, translation, then the parent.
        // Quaternion products apply from right to left, which is why the parent stands first in
        // the rotation below.
        var local = Matrix4x4.CreateScale(m_localScale) * Matrix4x4.CreateFromQuaternion(m_localRotation) *
                    Matrix4x4.CreateTranslation(m_localPosition);
        if (Parent is null)
        {
            m_localToWorld = local;
            m_rotation = m_localRotation;
        }
        else
        {
            m_localToWorld = local * Parent.LocalToWorldMatrix;
            m_rotation = Quaternion.Normalize(Parent.Rotation * m_localRotation);
        }
        m_dirty = false;
    }

    /// <summary>
    /// Keeps the world scale when a parent axis is practically zero, instead of producing infinity:
    /// 6 under 2 gives 3, 6 under 0 gives 6.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;
}
