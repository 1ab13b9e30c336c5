/*
 * Places a scene object in a tree: position, rotation and scale are stored relative to the parent,
 * and world values are worked out on reading by walking up to the root. World setters convert
 * through the parent and then write the local properties, which mark the collider chunk dirty and
 * raise the watch. SetParent keeps _parent and the parent's child list in step, and wakes or puts
 * to sleep the subtree when the move changes whether it is active.
 */
using System;
using System.Collections;
using System.Collections.Generic;
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>Position, rotation and scale of a scene object, relative to its parent.</summary>
public class Transform : Component, IEnumerable<Transform>
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;

    private Vector3 _localPosition = Vector3.Zero;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    // The physics' group of colliders this transform's collider belongs to, told when it moves or changes parent.
    internal ColliderChunk? Chunk;
    /// <summary>Raised whenever this transform's place, turn or size is set or its parent changes (drawers' bounds).</summary>
    public MoveWatch? watch;

    /// <summary>
    /// Setting marks the chunk and raises the watch even when the value is the same as before.
    /// </summary>
    public Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            if (Chunk != null) Chunk.Dirty = true;
            watch?.Raise();
        }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = value;
            if (Chunk != null) Chunk.Dirty = true;
            watch?.Raise();
        }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            if (Chunk != null) Chunk.Dirty = true;
            watch?.Raise();
        }
    }

    internal Transform(GameObject owner) => Bind(owner);

    public Transform? parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    /// <summary>
    /// A live view, not a copy: reparenting a child during a foreach over it breaks the
    /// enumeration.
    /// </summary>
    public IReadOnlyList<Transform> children => _children;
    public int childCount => _children.Count;

    /// <summary>Makes room for this many children now (a parent that takes them one by one in play).</summary>
    public void ReserveChildren(int count) => _children.EnsureCapacity(count);
    public Transform GetChild(int index) => _children[index];
    public Transform root
    {
        get
        {
            var t = this;
            while (t._parent != null) t = t._parent;
            return t;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        if (newParent == _parent) return;
        // Checked before anything changes, so a refused parent leaves the tree as it was.
        for (var p = newParent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException("A transform cannot become its own descendant.");

        // The active state and world pose must be read under the old parent; after relinking they
        // would come from the new one.
        var wasActive = gameObject.activeInHierarchy;
        Vector3 pos = default, scale = default;
        Quaternion rot = default;
        if (worldPositionStays)
        {
            pos = position;
            rot = rotation;
            scale = lossyScale;
        }

        _parent?._children.Remove(this);
        _parent = newParent;
        newParent?._children.Add(this);
        Chunk?.Leave(this);
        if (watch != null)
        {
            watch.Reparented = true;
            watch.Raise();
        }

        if (worldPositionStays)
        {
            position = pos;
            rotation = rot;
            var ps = _parent?.lossyScale ?? Vector3.One;
            // World scale 6 under a parent of world scale 2 gives a local scale of 3.
            localScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
        }

        var isActive = gameObject.activeInHierarchy;
        // While CanWake is false, as inside Instantiate, nothing is woken here; Instantiate
        // activates the finished tree itself.
        if (wasActive != isActive && gameObject.World.CanWake)
        {
            if (isActive) gameObject.World.ActivateTree(gameObject);
            else gameObject.World.DeactivateTree(gameObject);
        }
    }

    /// <summary>
    /// World calls this once the object is marked dead and its components have been disabled, so it
    /// only cuts the links and leaves activation alone.
    /// </summary>
    internal void DetachFromParentForDestroy()
    {
        Chunk?.Leave(this);
        watch?.Raise();
        _parent?._children.Remove(this);
        _parent = null;
    }

    /// <summary>
    /// A divisor near zero returns a unchanged: 6 over a parent scale of 0 stays 6 instead of
    /// becoming infinite.
    /// </summary>
    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public Vector3 position
    {
        get => _parent == null ? _localPosition : _parent.TransformPoint(_localPosition);
        set => localPosition = _parent == null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion rotation
    {
        get => _parent == null ? _localRotation : Quaternion.Normalize(_parent.rotation * _localRotation);
        // Solves parent.rotation * local = value for local; normalizing keeps rounding errors from
        // building up.
        set => localRotation = _parent == null ? value : Quaternion.Normalize(Quaternion.Inverse(_parent.rotation) * value);
    }

    /// <summary>The world scale, ignoring any shear from rotated non-uniform parents.</summary>
    public Vector3 lossyScale => _parent == null ? _localScale : _parent.lossyScale * _localScale;

    public Vector3 forward => Vector3.Transform(Vector3.UnitZ, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);
    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);

    public Vector3 TransformPoint(Vector3 local)
    {
        // Scale, then turn, then offset: with scale 2, no rotation and position (1, 0, 0), local
        // (3, 0, 0) becomes (7, 0, 0) in the parent's space.
        var p = Vector3.Transform(local * _localScale, _localRotation) + _localPosition;
        return _parent == null ? p : _parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // Undoes TransformPoint in reverse, from the root down: the parent's steps first, then
        // this offset, rotation and scale.
        var p = _parent == null ? world : _parent.InverseTransformPoint(world);
        p = Vector3.Transform(p - localPosition, Quaternion.Inverse(localRotation));
        return new Vector3(SafeDiv(p.X, localScale.X), SafeDiv(p.Y, localScale.Y), SafeDiv(p.Z, localScale.Z));
    }

    /// <summary>
    /// Only the rotation applies, so the vector keeps its length whatever the scale.
    /// </summary>
    public Vector3 TransformDirection(Vector3 dir) => Vector3.Transform(dir, rotation);

    /// <summary>The object-to-world matrix (row-vector convention: v * M).</summary>
    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            var m = localMatrix;
            return _parent == null ? m : m * _parent.localToWorldMatrix;
        }
    }

    /// <summary>
    /// Scale, rotation and position relative to the parent as one matrix: the world matrix is this times the
    /// parent's world matrix (a drawer that has the parent's already can skip the walk to the root).
    /// </summary>
    public Matrix4x4 localMatrix => Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);

    /// <summary>
    /// A target at this same position gives a zero direction, for which LookRotation returns the
    /// identity rotation.
    /// </summary>
    public void LookAt(Vector3 worldTarget) => rotation = MathUtil.LookRotation(worldTarget - position, Vector3.UnitY);

    /// <summary>
    /// The delta runs along the world's axes, not this transform's own, because it is added to the
    /// world position.
    /// </summary>
    public void Translate(Vector3 delta) => position += delta;

    public IEnumerator<Transform> GetEnumerator() => _children.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
