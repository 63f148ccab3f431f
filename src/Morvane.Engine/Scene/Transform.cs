using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Morvane.Engine;

/// <summary>
/// Placement of a scene object in the plane: a local position (z orders layers), a rotation
/// about z in degrees (counter-clockwise), a scale, a parent and ordered children. World values
/// are cached and recomputed only when this transform or an ancestor changed.
/// </summary>
public sealed class Transform : Component
{
    // A child that leaves empties its slot instead of shifting every later sibling (an eaten
    // pellet leaves a food holder of thousands). The holes are closed, keeping the order, before
    // the children are read by index or count, and whenever they reach half the list.
    private readonly List<Transform?> children = new();
    private int childHoles;

    // This transform's slot in its parent's children, kept as slots move.
    private int siblingSlot = -1;
    private Transform? parentTransform;
    private Vector3 localPositionValue;
    private float localRotationStored;
    private Vector3 localScaleValue = Vector3.One;

    // A heading given as a direction becomes degrees only when something reads it: body
    // segments are placed every frame and most are never read back (headless, or culled),
    // and the arc tangent was a large part of laying a body out.
    private bool headingPending;
    private Vector2 pendingUp;

    // World cache. Invariant: a dirty transform has only dirty descendants.
    private bool dirty = true;
    private int changeVersion;
    private Vector3 worldPosition;
    private float worldRotation;
    private Vector3 worldScale;
    private float cos = 1f;
    private float sin;
    // The rotation sin and cos were last worked out for, as bits (so -0 and +0 stay apart): a
    // transform that only moved keeps them, which spares most refreshes the trigonometry.
    private uint sinCosRotationBits;
    private bool worldIdentity;

    // The colliders in the physics on this object: told when it may have moved, so the
    // physics pass re-places only what moved instead of checking every collider.
    private List<Collider2D>? physicsColliders;

    public Transform? parent
    {
        get => parentTransform;
        set => SetParent(value, worldPositionStays: true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentTransform != null)
                t = t.parentTransform;
            return t;
        }
    }

    public int childCount
    {
        get
        {
            CloseChildHoles();
            return children.Count;
        }
    }

    /// <summary>
    /// Grows whenever this transform's world placement may have changed (its own or an
    /// ancestor's change), so a cache of derived world data can tell it is still current.
    /// </summary>
    public int version => changeVersion;

    public Transform GetChild(int index)
    {
        CloseChildHoles();
        return children[index]!;
    }

    /// <summary>Makes room for <paramref name="count"/> children now, so adding them later allocates nothing.</summary>
    public void EnsureChildCapacity(int count) => children.EnsureCapacity(count);

    public Vector3 localPosition
    {
        get => localPositionValue;
        set
        {
            localPositionValue = value;
            MarkDirty();
        }
    }

    /// <summary>Rotation about z relative to the parent, in degrees.</summary>
    public float localRotation
    {
        get => localRotationValue;
        set
        {
            localRotationValue = value;
            MarkDirty();
        }
    }

    public Vector3 localScale
    {
        get => localScaleValue;
        set
        {
            localScaleValue = value;
            MarkDirty();
        }
    }

    public Vector3 position
    {
        get
        {
            Refresh();
            return worldPosition;
        }
        set => localPosition = parentTransform == null ? value : parentTransform.InverseTransformPoint(value);
    }

    /// <summary>World rotation about z, in degrees.</summary>
    public float rotation
    {
        get
        {
            Refresh();
            return worldRotation;
        }
        set => localRotation = parentTransform == null ? value : value - parentTransform.rotation;
    }

    public Vector3 lossyScale
    {
        get
        {
            Refresh();
            return worldScale;
        }
    }

    /// <summary>The world up axis (local +y). Setting it turns the object to face that way.</summary>
    public Vector3 up
    {
        get
        {
            Refresh();
            return new Vector3(-sin, cos, 0f);
        }
        set
        {
            if (value.X == 0f && value.Y == 0f)
                return;
            rotation = DegreesOfUp(new Vector2(value.X, value.Y));
        }
    }

    /// <summary>The world right axis (local +x).</summary>
    public Vector3 right
    {
        get
        {
            Refresh();
            return new Vector3(cos, sin, 0f);
        }
        set
        {
            if (value.X == 0f && value.Y == 0f)
                return;
            rotation = MathF.Atan2(value.Y, value.X) * (180f / MathF.PI);
        }
    }

    public void SetPositionAndRotation(Vector3 worldPositionValue, float worldRotationValue)
    {
        // Children of an untransformed holder (a snake's body segments) skip the conversion.
        if (parentTransform == null || parentTransform.IsWorldIdentity())
        {
            SetLocalPositionAndRotation(worldPositionValue, worldRotationValue);
            return;
        }
        SetLocalPositionAndRotation(parentTransform.InverseTransformPoint(worldPositionValue), worldRotationValue - parentTransform.rotation);
    }

    public void SetLocalPositionAndRotation(Vector3 localPositionNext, float localRotationNext)
    {
        localPositionValue = localPositionNext;
        localRotationValue = localRotationNext;
        MarkDirty();
    }

    /// <summary>
    /// Places the object at <paramref name="worldPositionValue"/> facing <paramref name="upValue"/>
    /// (as setting <see cref="up"/> would; a zero direction keeps the rotation). The same result as
    /// <see cref="SetPositionAndRotation"/> with the direction's angle, which is worked out only
    /// when read.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void SetPositionAndUp(Vector3 worldPositionValue, Vector2 upValue)
    {
        if ((upValue.X == 0f && upValue.Y == 0f) || (parentTransform != null && !parentTransform.IsWorldIdentity()))
        {
            SetPositionAndUpSlowly(worldPositionValue, upValue);
            return;
        }
        localPositionValue = worldPositionValue;
        pendingUp = upValue;
        headingPending = true;
        if (!dirty)
            MarkDirty();
    }

    private void SetPositionAndUpSlowly(Vector3 worldPositionValue, Vector2 upValue)
    {
        if (upValue.X == 0f && upValue.Y == 0f)
            position = worldPositionValue;
        else
            SetPositionAndRotation(worldPositionValue, DegreesOfUp(upValue));
    }

    private float localRotationValue
    {
        get
        {
            if (headingPending)
            {
                headingPending = false;
                localRotationStored = DegreesOfUp(pendingUp);
            }
            return localRotationStored;
        }
        set
        {
            headingPending = false;
            localRotationStored = value;
        }
    }

    private static float DegreesOfUp(Vector2 upValue) => MathF.Atan2(-upValue.X, upValue.Y) * (180f / MathF.PI);

    /// <summary>Turns by <paramref name="degrees"/> about z.</summary>
    public void Rotate(float degrees) => localRotation = localRotationValue + degrees;

    public void Translate(Vector3 worldDelta) => position = position + worldDelta;

    /// <summary>Local point to world.</summary>
    public Vector3 TransformPoint(Vector3 local)
    {
        Refresh();
        var sx = local.X * worldScale.X;
        var sy = local.Y * worldScale.Y;
        return new Vector3(
            worldPosition.X + cos * sx - sin * sy,
            worldPosition.Y + sin * sx + cos * sy,
            worldPosition.Z + local.Z * worldScale.Z);
    }

    /// <summary>World point to local.</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Refresh();
        var dx = world.X - worldPosition.X;
        var dy = world.Y - worldPosition.Y;
        var rx = cos * dx + sin * dy;
        var ry = -sin * dx + cos * dy;
        return new Vector3(Divide(rx, worldScale.X), Divide(ry, worldScale.Y), Divide(world.Z - worldPosition.Z, worldScale.Z));
    }

    /// <summary>Local direction to world (rotation only).</summary>
    public Vector3 TransformDirection(Vector3 local)
    {
        Refresh();
        return new Vector3(cos * local.X - sin * local.Y, sin * local.X + cos * local.Y, local.Z);
    }

    public Vector3 InverseTransformDirection(Vector3 world)
    {
        Refresh();
        return new Vector3(cos * world.X + sin * world.Y, -sin * world.X + cos * world.Y, world.Z);
    }

    /// <summary>
    /// Moves this object under <paramref name="newParent"/> (null: the scene root), as the last
    /// child. With <paramref name="worldPositionStays"/> the world placement is kept, otherwise
    /// the local one.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == parentTransform)
            return;
        for (var t = newParent; t != null; t = t.parentTransform)
        {
            if (t == this)
                throw new InvalidOperationException($"Cannot parent '{name}' under its own descendant");
        }
        var keepPosition = position;
        var keepRotation = rotation;
        var keepScale = lossyScale;
        var owner = gameObject;
        if (parentTransform == null)
            owner.scene?.RemoveRoot(owner);
        DetachFromParent();
        if (newParent != null)
            AttachTo(newParent);
        else
            owner.scene?.AddRoot(owner);
        if (worldPositionStays)
        {
            position = keepPosition;
            rotation = keepRotation;
            var scaleNow = parentTransform?.lossyScale ?? Vector3.One;
            localScale = new Vector3(Divide(keepScale.X, scaleNow.X), Divide(keepScale.Y, scaleNow.Y), Divide(keepScale.Z, scaleNow.Z));
        }
        owner.RefreshActive();
    }

    public int GetSiblingIndex()
    {
        if (parentTransform == null)
            return gameObject.scene?.RootIndex(gameObject) ?? 0;
        parentTransform.CloseChildHoles();
        return siblingSlot;
    }

    public void SetSiblingIndex(int index)
    {
        if (parentTransform == null)
            return;
        var parent = parentTransform;
        parent.CloseChildHoles();
        var list = parent.children;
        list.RemoveAt(siblingSlot);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        parent.NumberChildrenFrom(0);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>The first direct child with this name, or null.</summary>
    public Transform? Find(string childName)
    {
        foreach (var child in children)
        {
            if (child != null && child.name == childName)
                return child;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t.parentTransform)
        {
            if (t == other)
                return true;
        }
        return false;
    }

    internal void AttachTo(Transform newParent)
    {
        parentTransform = newParent;
        // Holes never make the list grow: a full list closes them first.
        if (newParent.childHoles > 0 && newParent.children.Count == newParent.children.Capacity)
            newParent.CloseChildHoles();
        siblingSlot = newParent.children.Count;
        newParent.children.Add(this);
        // A new parent can bring another body, whether or not the placement was already stale.
        QueuePhysicsSync();
        MarkDirty();
    }

    internal void DetachFromParent()
    {
        if (parentTransform == null)
            return;
        parentTransform.EmptyChildSlot(this);
        parentTransform = null;
        siblingSlot = -1;
        QueuePhysicsSync();
        MarkDirty();
    }

    private void EmptyChildSlot(Transform child)
    {
        var slot = child.siblingSlot;
        if ((uint)slot >= (uint)children.Count || !ReferenceEquals(children[slot], child))
            throw new InvalidOperationException($"'{child.name}' is not in the child slot it was given under '{name}'");
        children[slot] = null;
        childHoles++;
        // The last children leaving (a pool's copies are taken from the end) leave no hole.
        while (children.Count > 0 && children[^1] == null)
        {
            children.RemoveAt(children.Count - 1);
            childHoles--;
        }
        if (childHoles * 2 > children.Count)
            CloseChildHoles();
    }

    /// <summary>Moves the children up over the empty slots, in their order.</summary>
    private void CloseChildHoles()
    {
        if (childHoles == 0)
            return;
        var span = CollectionsMarshal.AsSpan(children);
        var kept = 0;
        for (var i = 0; i < span.Length; i++)
        {
            var child = span[i];
            if (child == null)
                continue;
            child.siblingSlot = kept;
            span[kept++] = child;
        }
        children.RemoveRange(kept, children.Count - kept);
        childHoles = 0;
    }

    private void NumberChildrenFrom(int first)
    {
        for (var i = first; i < children.Count; i++)
            children[i]!.siblingSlot = i;
    }

    internal void AddPhysicsCollider(Collider2D collider) => (physicsColliders ??= new List<Collider2D>(1)).Add(collider);

    internal void RemovePhysicsCollider(Collider2D collider) => physicsColliders?.Remove(collider);

    /// <summary>The object's layer changed: its colliders' queries see it at once, the next pass re-files them.</summary>
    internal void LayerChanged()
    {
        var list = physicsColliders;
        if (list == null)
            return;
        for (var i = 0; i < list.Count; i++)
        {
            list[i].RefreshQueryState();
            list[i].QueueSync();
        }
    }

    /// <summary>Has the physics re-check this object's colliders at its next pass.</summary>
    internal void QueuePhysicsSync()
    {
        var list = physicsColliders;
        if (list == null)
            return;
        for (var i = 0; i < list.Count; i++)
            list[i].QueueSync();
    }

    private void MarkDirty()
    {
        if (dirty)
            return;
        dirty = true;
        changeVersion++;
        QueuePhysicsSync();
        for (var i = 0; i < children.Count; i++)
            children[i]?.MarkDirty();
    }

    private void Refresh()
    {
        if (!dirty)
            return;
        if (parentTransform == null)
        {
            worldPosition = localPositionValue;
            worldRotation = localRotationValue;
            worldScale = localScaleValue;
        }
        else
        {
            worldPosition = parentTransform.TransformPoint(localPositionValue);
            worldRotation = parentTransform.rotation + localRotationValue;
            worldScale = parentTransform.lossyScale * localScaleValue;
        }
        var rotationBits = BitConverter.SingleToUInt32Bits(worldRotation);
        if (rotationBits != sinCosRotationBits)
        {
            (sin, cos) = MathF.SinCos(worldRotation * (MathF.PI / 180f));
            sinCosRotationBits = rotationBits;
        }
        worldIdentity = worldPosition == Vector3.Zero && worldRotation == 0f && worldScale == Vector3.One;
        dirty = false;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool IsWorldIdentity()
    {
        if (dirty)
            Refresh();
        return worldIdentity;
    }

    private static float Divide(float value, float by) => by == 0f ? 0f : value / by;
}
