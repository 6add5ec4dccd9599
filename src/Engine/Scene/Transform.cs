using Microsoft.Extensions.Logging;
using System.Numerics;

namespace Halvane.Engine;

/// <summary>Position, rotation and scale of an object relative to its parent, and the object's place among its siblings.</summary>
/// <remarks>World matrices are cached and recomputed only after something above or at this node changed.</remarks>
public class Transform : Component
{
    private readonly List<Transform> children = new();
    private Transform? parent;
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;
    private Matrix4x4 localToWorld = Matrix4x4.Identity;
    private Matrix4x4 worldToLocal = Matrix4x4.Identity;
    private bool worldDirty = true;
    private bool inverseDirty = true;

    internal Transform()
    {
    }

    /// <summary>The parent transform, or null for a root.</summary>
    public Transform? Parent => parent;

    /// <summary>Number of children (objects waiting for end-of-frame destruction included).</summary>
    public int ChildCount => children.Count;

    /// <summary>The topmost ancestor (this one for a root).</summary>
    public Transform Root
    {
        get
        {
            var t = this;
            while (t.parent != null)
            {
                t = t.parent;
            }
            return t;
        }
    }

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition
    {
        get => localPosition;
        set => SetLocalPosition(value);
    }

    /// <summary>Position in the world.</summary>
    public Vector3 Position
    {
        get => LocalToWorld.Translation;
        set => SetLocalPosition(parent == null ? value : Vector3.Transform(value, parent.WorldToLocal));
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => localRotation;
        set
        {
            localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    /// <summary>Rotation in the world.</summary>
    public Quaternion Rotation
    {
        get => parent == null ? localRotation : parent.Rotation * localRotation;
        set => LocalRotation = parent == null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    /// <summary>Rotation relative to the parent as Euler angles in degrees (Z, then X, then Y), each in 0..360.</summary>
    public Vector3 LocalEulerAngles
    {
        get => EulerMath.FromQuaternion(localRotation);
        set => LocalRotation = EulerMath.ToQuaternion(value);
    }

    /// <summary>Rotation in the world as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => EulerMath.FromQuaternion(Rotation);
        set => Rotation = EulerMath.ToQuaternion(value);
    }

    /// <summary>
    /// The largest local scale, per axis and as a magnitude, that running tweens will give this transform (zero while
    /// none runs). Renderers make an object's pictures once at that size and draw them scaled down meanwhile, instead
    /// of making a new picture at every size a grow passes through.
    /// </summary>
    public Vector3 ScaleReach { get; set; }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => localScale;
        set
        {
            localScale = value;
            MarkDirty();
        }
    }

    /// <summary>The product of the local scales up to the root (ignores skew from rotated, unevenly scaled parents).</summary>
    public Vector3 LossyScale => parent == null ? localScale : parent.LossyScale * localScale;

    /// <summary>Matrix from this node's space to the world (row vectors: v * M).</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            if (worldDirty)
            {
                var local = Matrix4x4.CreateScale(localScale) * Matrix4x4.CreateFromQuaternion(localRotation) * Matrix4x4.CreateTranslation(localPosition);
                localToWorld = parent == null ? local : local * parent.LocalToWorld;
                worldDirty = false;
            }
            return localToWorld;
        }
    }

    /// <summary>Matrix from the world to this node's space.</summary>
    public Matrix4x4 WorldToLocal
    {
        get
        {
            if (inverseDirty || worldDirty)
            {
                var m = LocalToWorld;
                worldToLocal = Matrix4x4.Invert(m, out var inv) ? inv : Matrix4x4.Identity;
                inverseDirty = false;
            }
            return worldToLocal;
        }
    }

    /// <summary>The i-th child in sibling order.</summary>
    public Transform GetChild(int index) => children[index];

    /// <summary>A point of this node's space in world space.</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, LocalToWorld);

    /// <summary>A world point in this node's space.</summary>
    public Vector3 InverseTransformPoint(Vector3 world) => Vector3.Transform(world, WorldToLocal);

    /// <summary>True when <paramref name="ancestor"/> is this node or above it.</summary>
    public bool IsChildOf(Transform ancestor)
    {
        for (var t = this; t != null; t = t.parent)
        {
            if (t == ancestor)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Index among the parent's children (or among the world's roots).</summary>
    public int GetSiblingIndex()
    {
        if (parent != null)
        {
            return parent.children.IndexOf(this);
        }
        return Owner?.World?.RootIndex(SceneObject) ?? 0;
    }

    /// <summary>Moves this node to the given index among its siblings (clamped).</summary>
    public void SetSiblingIndex(int index)
    {
        if (parent != null)
        {
            Move(parent.children, this, index);
        }
        else if (Owner?.World is { } world)
        {
            world.MoveRoot(SceneObject, index);
        }
    }

    /// <summary>Moves this node before all its siblings.</summary>
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Moves this node after all its siblings.</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>The descendant at a relative path of names ("A/B"), or null.</summary>
    public Transform? Find(string relativePath)
    {
        ArgumentNullException.ThrowIfNull(relativePath);
        var t = this;
        var rest = relativePath.AsSpan();
        while (rest.Length > 0)
        {
            var slash = rest.IndexOf('/');
            var name = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? ReadOnlySpan<char>.Empty : rest[(slash + 1)..];
            if (name.Length == 0)
            {
                continue;
            }
            t = t.FindChild(name);
            if (t == null)
            {
                return null;
            }
        }
        return t;
    }

    /// <summary>Moves this node under another (or to the root when null); keeps its world placement when <paramref name="keepWorld"/>, else its local values.</summary>
    public void SetParent(Transform? newParent, bool keepWorld = true)
    {
        if (newParent == parent || Owner == null || SceneObject.IsDestroyed)
        {
            return;
        }
        if (newParent != null && newParent.IsChildOf(this))
        {
            SceneObject.World?.Logger.LogError("Cannot put '{Object}' under '{Parent}': that is inside it", SceneObject.Path, newParent.SceneObject.Path);
            return;
        }
        var world = keepWorld ? LocalToWorld : Matrix4x4.Identity;
        var obj = SceneObject;
        var oldWorld = obj.World;
        if (parent != null)
        {
            parent.children.Remove(this);
        }
        else
        {
            oldWorld?.RemoveRootEntry(obj);
        }
        parent = newParent;
        World? newWorld;
        if (newParent != null)
        {
            newParent.children.Add(this);
            newWorld = newParent.SceneObject.World;
        }
        else
        {
            newWorld = oldWorld;
            oldWorld?.AddRootEntry(obj);
        }
        if (keepWorld)
        {
            var local = newParent == null ? world : world * newParent.WorldToLocal;
            if (Matrix4x4.Decompose(local, out var s, out var r, out var p))
            {
                localScale = s;
                localRotation = r;
                SetLocalPosition(p);
            }
            else
            {
                SetLocalPosition(local.Translation);
            }
        }
        MarkDirty();
        ParentChanged();
        World.MoveBetweenWorlds(obj, oldWorld, newWorld);
    }

    internal void AdoptChild(Transform child)
    {
        child.parent = this;
        children.Add(child);
        child.MarkDirty();
        child.ParentChanged();
    }

    internal void RemoveChildEntry(Transform child)
    {
        children.Remove(child);
        child.parent = null;
        child.MarkDirty();
    }

    /// <summary>Sets the local position; RectTransform turns it into an anchored position.</summary>
    private protected virtual void SetLocalPosition(Vector3 value)
    {
        localPosition = value;
        MarkDirty();
    }

    /// <summary>Sets the stored local position without any layout logic.</summary>
    private protected void SetRawLocalPosition(Vector3 value)
    {
        if (localPosition != value)
        {
            localPosition = value;
            MarkDirty();
        }
    }

    /// <summary>Called after the parent changed, so a RectTransform can place itself against the new parent's rect.</summary>
    private protected virtual void ParentChanged()
    {
    }

    internal void MarkDirty()
    {
        // A dirty node's subtree is already dirty: nothing below can be clean without this one clean first.
        if (worldDirty && inverseDirty)
        {
            return;
        }
        worldDirty = true;
        inverseDirty = true;
        for (var i = 0; i < children.Count; i++)
        {
            children[i].MarkDirty();
        }
    }

    internal void CopyLocalFrom(Transform source)
    {
        localPosition = source.localPosition;
        localRotation = source.localRotation;
        localScale = source.localScale;
        MarkDirty();
    }

    private Transform? FindChild(ReadOnlySpan<char> name)
    {
        for (var i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (!c.SceneObject.IsDestroyed && name.SequenceEqual(c.SceneObject.Name))
            {
                return c;
            }
        }
        return null;
    }

    private static void Move<T>(List<T> list, T item, int index)
    {
        var from = list.IndexOf(item);
        if (from < 0)
        {
            return;
        }
        list.RemoveAt(from);
        list.Insert(Math.Clamp(index, 0, list.Count), item);
    }

    internal static void MoveInList<T>(List<T> list, T item, int index) => Move(list, item, index);
}
