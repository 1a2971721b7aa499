using System.Numerics;

namespace Lanternfish.Engine;

/// <summary>Position, rotation and scale of an object relative to its parent, and the tree of objects.</summary>
public class Transform
{
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    internal readonly List<Transform> ChildList = new();

    internal Transform(GameObject owner) => GameObject = owner;

    public GameObject GameObject { get; }
    public Transform? Parent { get; private set; }
    public IReadOnlyList<Transform> Children => ChildList;
    public int ChildCount => ChildList.Count;
    public Transform GetChild(int i) => ChildList[i];
    public string Name => GameObject.Name;

    /// <summary>Bumped on every change of this transform or an ancestor's; lets renderers cache world matrices.</summary>
    public int Version { get; private set; }

    public Vector3 LocalPosition { get => _localPosition; set { _localPosition = value; Touch(); } }
    public Quaternion LocalRotation { get => _localRotation; set { _localRotation = Quaternion.Normalize(value); Touch(); } }
    public Vector3 LocalScale { get => _localScale; set { _localScale = value; Touch(); } }

    public Vector3 LocalEulerAngles
    {
        get => Quat.ToEuler(_localRotation);
        set => LocalRotation = Quat.Euler(value);
    }

    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Parent.TransformPoint(_localPosition);
        set => LocalPosition = Parent is null ? value : Parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Parent.Rotation * _localRotation;
        set => LocalRotation = Parent is null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Quat.ToEuler(Rotation);
        set => Rotation = Quat.Euler(value);
    }

    public Vector3 LossyScale => Parent is null ? _localScale : Parent.LossyScale * _localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 TransformPoint(Vector3 local)
    {
        var p = Vector3.Transform(local * _localScale, _localRotation) + _localPosition;
        return Parent is null ? p : Parent.TransformPoint(p);
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var p = Parent is null ? world : Parent.InverseTransformPoint(world);
        p = Vector3.Transform(p - _localPosition, Quaternion.Inverse(_localRotation));
        return new Vector3(Div(p.X, _localScale.X), Div(p.Y, _localScale.Y), Div(p.Z, _localScale.Z));
    }

    private static float Div(float a, float b) => b == 0 ? 0 : a / b;

    /// <summary>World matrix in row-vector form (v * M), scale then rotate then translate.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            var m = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                    Matrix4x4.CreateTranslation(_localPosition);
            return Parent is null ? m : m * Parent.LocalToWorld;
        }
    }

    public void SetLocalPositionAndRotation(Vector3 p, Quaternion r)
    {
        _localPosition = p;
        _localRotation = Quaternion.Normalize(r);
        Touch();
    }

    public void SetParent(Transform? parent, bool worldPositionStays = false)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException($"cannot parent \"{Name}\" under its own child");
        Vector3 wp = default; Quaternion wr = default;
        if (worldPositionStays) { wp = Position; wr = Rotation; }
        var wasRoot = Parent is null;
        Parent?.ChildList.Remove(this);
        Parent = parent;
        parent?.ChildList.Add(this);
        GameObject.World.OnReparented(GameObject, wasRoot);
        if (worldPositionStays) { Position = wp; Rotation = wr; }
        Touch();
        GameObject.RefreshActiveInHierarchy();
    }

    public int SiblingIndex => Parent is null ? GameObject.World.RootIndex(GameObject) : Parent.ChildList.IndexOf(this);

    public void SetAsLastSibling()
    {
        if (Parent is null) { GameObject.World.MoveRootLast(GameObject); return; }
        Parent.ChildList.Remove(this);
        Parent.ChildList.Add(this);
    }

    public void SetAsFirstSibling()
    {
        if (Parent is null) return;
        Parent.ChildList.Remove(this);
        Parent.ChildList.Insert(0, this);
    }

    /// <summary>Finds a descendant by a path of child names separated by '/', inactive objects included.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            if (part.Length == 0) continue;
            Transform? next = null;
            foreach (var c in t.ChildList)
                if (c.Name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>The path from the root to this object, names joined by '/'.</summary>
    public string Path => Parent is null ? Name : Parent.Path + "/" + Name;

    public bool IsChildOf(Transform other)
    {
        for (var p = this; p != null; p = p.Parent) if (p == other) return true;
        return false;
    }

    internal void Touch()
    {
        Version++;
        foreach (var c in ChildList) c.Touch();
    }
}

/// <summary>A UI rectangle: anchors in the parent's rectangle, a pivot, a position and a size, in canvas units.</summary>
public sealed class RectTransform : Transform
{
    internal RectTransform(GameObject owner) : base(owner) { }

    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);

    /// <summary>
    /// This rectangle in its parent's own units, before its own scale: anchors in the parent's rectangle, then the
    /// anchored position and size. Rotation is ignored for layout and hit testing.
    /// </summary>
    public Rect LocalRect(Rect parentLocal)
    {
        var min = new Vector2(parentLocal.X + parentLocal.Width * AnchorMin.X, parentLocal.Y + parentLocal.Height * AnchorMin.Y);
        var max = new Vector2(parentLocal.X + parentLocal.Width * AnchorMax.X, parentLocal.Y + parentLocal.Height * AnchorMax.Y);
        var size = max - min + SizeDelta;
        var pivotPos = min + (max - min) * Pivot + AnchoredPosition;
        return new Rect(pivotPos.X - size.X * Pivot.X, pivotPos.Y - size.Y * Pivot.Y, size.X, size.Y);
    }

    /// <summary>
    /// The space this rectangle and its children are drawn in: the parent's, scaled by this object's local scale
    /// about its pivot, so a scaled panel scales everything inside it.
    /// </summary>
    public UiSpace SpaceIn(UiSpace parent, Rect local)
    {
        var k = new Vector2(LocalScale.X, LocalScale.Y);
        var pivot = new Vector2(local.X + local.Width * Pivot.X, local.Y + local.Height * Pivot.Y);
        return new UiSpace(parent.Offset + parent.Scale * pivot * (Vector2.One - k), parent.Scale * k);
    }

    /// <summary>This rectangle in canvas coordinates (origin bottom left, Y up), given the parent's rectangle.</summary>
    public Rect ComputeRect(Rect parent)
    {
        var local = LocalRect(parent);
        return SpaceIn(UiSpace.Identity, local).Map(local);
    }

    /// <summary>The rectangle in canvas coordinates, walking up to the canvas root.</summary>
    public Rect WorldRect
    {
        get
        {
            if (Parent is RectTransform p) return ComputeRect(p.WorldRect);
            // A root rectangle is the canvas itself: its size is its own size delta, at the origin.
            return new Rect(0, 0, SizeDelta.X * LocalScale.X, SizeDelta.Y * LocalScale.Y);
        }
    }
}

/// <summary>Where a rectangle's own units land on its canvas: canvas = Offset + Scale * local.</summary>
public readonly record struct UiSpace(Vector2 Offset, Vector2 Scale)
{
    public static readonly UiSpace Identity = new(Vector2.Zero, Vector2.One);

    public Rect Map(Rect r) => new(Offset.X + Scale.X * r.X, Offset.Y + Scale.Y * r.Y, Scale.X * r.Width, Scale.Y * r.Height);
}
