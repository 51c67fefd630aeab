/*
 * Stores the pose relative to the parent and derives the world pose from it on demand. Local and
 * world setters alike end up writing the local fields and then call MarkDirty, which flags this
 * transform and everything below it. World getters call Refresh, which rebuilds a flagged cache
 * after bringing the parent up to date. SetParent also keeps the children lists, the scene's root
 * list and the active state in step with the new link.
 */
using System.Numerics;

namespace Nightrail.Engine;

/// <summary>
/// Position, rotation and scale of an object relative to its parent. Left-handed, y up, +z forward,
/// +x right; Euler angles are degrees applied z, then x, then y, and read back in [0, 360).
/// </summary>
public sealed class Transform : Component
{
    private Vector3 localPos;
    private Quaternion localRot = Quaternion.Identity;
    private Vector3 localScl = Vector3.One;
    private Transform? parentTransform;
    private readonly List<Transform> children = new();

    // World pose cache, rebuilt lazily when this transform or an ancestor changed.
    private bool worldDirty = true;
    private Vector3 worldPos;
    private Quaternion worldRot = Quaternion.Identity;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;

    /// <summary>Bumped on every change of this transform's world pose; followers compare it.</summary>
    public int version { get; private set; }

    public Transform? parent
    {
        get => parentTransform;
        set => SetParent(value, true);
    }

    public int childCount => children.Count;
    public Transform GetChild(int index) => children[index];
    public Transform root { get { var t = this; while (t.parentTransform is not null) t = t.parentTransform; return t; } }

    /// <summary>
    /// A root has no parent list to search, so its index comes from the scene's list of roots.
    /// </summary>
    public int GetSiblingIndex() => parentTransform?.children.IndexOf(this) ?? gameObject.scene.RootIndexOf(gameObject);

    public void SetAsLastSibling()
    {
        if (parentTransform is null) return;
        parentTransform.children.Remove(this);
        parentTransform.children.Add(this);
    }

    public Transform? Find(string childName)
    {
        foreach (var c in children)
            if (c.gameObject.name == childName) return c;
        return null;
    }

    /// <summary>
    /// Counts a transform as a child of itself; SetParent relies on that to refuse parenting an
    /// object to itself.
    /// </summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parentTransform)
            if (t == other) return true;
        return false;
    }

    public Vector3 localPosition
    {
        get => localPos;
        set { localPos = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => localRot;
        set { localRot = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => localScl;
        set { localScl = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => Rotation.ToEuler(localRot);
        set => localRotation = Rotation.Euler(value);
    }

    public Vector3 position
    {
        get { Refresh(); return worldPos; }
        set
        {
            // Undoes the parent's scale as well as its pose: under a parent at x = 10 with scale 2
            // and no rotation, world x = 14 is stored as local x = 2.
            localPos = parentTransform is null ? value : parentTransform.InverseTransformPoint(value);
            MarkDirty();
        }
    }

    public Quaternion rotation
    {
        get { Refresh(); return worldRot; }
        set
        {
            var q = Quaternion.Normalize(value);
            // World rotation is parent * local, so the local part is the parent's inverse times
            // the wanted rotation.
            localRot = parentTransform is null ? q : Quaternion.Normalize(Quaternion.Inverse(parentTransform.rotation) * q);
            MarkDirty();
        }
    }

    public Vector3 eulerAngles
    {
        get => Rotation.ToEuler(rotation);
        set => rotation = Rotation.Euler(value);
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = Rotation.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    /// <summary>
    /// Multiplies axis by axis up the chain without regard to rotation: (2, 1, 1) over (3, 1, 1)
    /// gives (6, 1, 1).
    /// </summary>
    public Vector3 lossyScale => parentTransform is null ? localScl : parentTransform.lossyScale * localScl;

    public Matrix4x4 localToWorldMatrix { get { Refresh(); return localToWorld; } }

    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 p)
    {
        Matrix4x4.Invert(localToWorldMatrix, out var inv);
        return Vector3.Transform(p, inv);
    }

    /// <summary>
    /// Rotates only, so length is kept whatever the scale; Translate therefore moves by world-sized
    /// distances along the object's axes.
    /// </summary>
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));

    /// <summary>Direction conversion that includes scale, as for offsets and velocities.</summary>
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);

    /// <summary>
    /// Goes through both setters, so version rises by two.
    /// </summary>
    public void SetPositionAndRotation(Vector3 p, Quaternion r)
    {
        position = p;
        rotation = r;
    }

    public void Translate(Vector3 delta, bool worldSpace = false) =>
        position += worldSpace ? delta : TransformDirection(delta);

    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = Rotation.Euler(eulerDegrees);
        // The right-hand factor applies first: q * rotation turns about world axes, rotation * q
        // about the object's own.
        rotation = worldSpace ? q * rotation : rotation * q;
    }

    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - position;
        // Closer than about 1e-6 units there is no usable direction, so the rotation is left as it
        // was.
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = Rotation.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position);

    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentTransform) return;
        // A cycle would keep the loops that walk up the parents, such as root and IsChildOf, from
        // ending.
        if (newParent is not null && newParent.IsChildOf(this))
            throw new InvalidOperationException($"cannot parent '{gameObject.name}' under its own descendant");
        Vector3 p = default;
        Quaternion r = default;
        Vector3 s = default;
        // Has to be read before the links change, because these getters go through the old parent.
        if (worldPositionStays) { p = position; r = rotation; s = lossyScale; }

        var go = gameObject;
        if (parentTransform is not null) parentTransform.children.Remove(this);
        else go.scene?.RemoveRoot(go);

        parentTransform = newParent;
        if (newParent is not null)
        {
            newParent.children.Add(this);
            go.World.Scenes.MoveToScene(go, newParent.gameObject.scene);
        }
        else go.scene?.AddRoot(go);

        if (worldPositionStays)
        {
            localPos = newParent is null ? p : newParent.InverseTransformPoint(p);
            localRot = newParent is null ? r : Quaternion.Normalize(Quaternion.Inverse(newParent.rotation) * r);
            // Divides out the new parent's scale: world scale 6 under a parent of scale 2 becomes
            // local 3.
            var ps = newParent?.lossyScale ?? Vector3.One;
            localScl = new Vector3(Div(s.X, ps.X), Div(s.Y, ps.Y), Div(s.Z, ps.Z));
        }
        // Needed even when the local values were left alone, since a new parent changes the world
        // pose.
        MarkDirty();
        // The new parent may differ in active state, so enable and disable calls can run before
        // SetParent returns.
        go.World.Lifecycle.RefreshHierarchyActive(go);
    }

    /// <summary>
    /// Cuts only the upward link; the transform's own children stay attached to it.
    /// </summary>
    internal void DetachFromParentForDestroy()
    {
        if (parentTransform is not null) parentTransform.children.Remove(this);
        parentTransform = null;
    }

    /// <summary>
    /// Keeps the world value when the parent's scale is almost zero, instead of producing infinity
    /// or NaN: Div(3, 0) is 3.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    /// <summary>
    /// Descends even into children already flagged, because each one's version must rise with every
    /// change. The cost grows with the size of the subtree.
    /// </summary>
    private void MarkDirty()
    {
        version++;
        // Lets the physics world skip its pose sync when nothing in the world has moved.
        gameObject.World.TransformEpoch++;
        worldDirty = true;
        foreach (var c in children) c.MarkDirty();
    }

    private void Refresh()
    {
        if (!worldDirty) return;
        // System.Numerics transforms row vectors, so the product reads left to right: scale, then
        // rotate, then move.
        var local = Matrix4x4.CreateScale(localScl) * Matrix4x4.CreateFromQuaternion(localRot) * Matrix4x4.CreateTranslation(localPos);
        if (parentTransform is null)
        {
            localToWorld = local;
            worldPos = localPos;
            worldRot = localRot;
        }
        else
        {
            // The property refreshes the parent, which lets the next two lines read its cached
            // fields directly; this line has to come first.
            localToWorld = local * parentTransform.localToWorldMatrix;
            worldPos = Vector3.Transform(localPos, parentTransform.localToWorld);
            worldRot = Quaternion.Normalize(parentTransform.worldRot * localRot);
        }
        worldDirty = false;
    }

    internal IReadOnlyList<Transform> Children => children;
}
