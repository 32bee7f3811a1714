using System.Numerics;

namespace Rondo.Engine;

/// <summary>
/// Placement of a scene object in its parent: a 3-component position (x, y on the plane; z carried for depth),
/// a rotation about the view axis in degrees, and a scale. Holds the ordered children.
/// </summary>
public class Transform : Component
{
    private Transform? _parent;
    private Vector3 _localPosition;
    private float _localAngle;
    private Vector3 _localScale = Vector3.One;
    private bool _worldDirty = true;
    private Matrix3x2 _world = Matrix3x2.Identity;
    private float _worldZ;
    private float _worldAngle;
    private Vector3 _lossyScale = Vector3.One;

    internal readonly List<Transform> ChildList = new();

    /// <summary>Set whenever the placement of this transform (or of a parent) changes; whoever reads it may clear it.</summary>
    public bool HasChanged { get; set; } = true;

    public Transform? Parent => _parent;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent != null)
            {
                t = t._parent;
            }

            return t;
        }
    }

    public int ChildCount => ChildList.Count;

    public IReadOnlyList<Transform> Children => ChildList;

    public Transform GetChild(int index) => ChildList[index];

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    /// <summary>Rotation about the view axis, degrees, counter-clockwise.</summary>
    public float LocalRotation
    {
        get => _localAngle;
        set
        {
            _localAngle = value;
            MarkDirty();
        }
    }

    /// <summary>Euler angles; only the z angle turns a 2D object, x and y read as 0.</summary>
    public Vector3 LocalEulerAngles
    {
        get => new(0, 0, _localAngle);
        set => LocalRotation = value.Z;
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 Position
    {
        get
        {
            EnsureWorld();
            return new Vector3(_world.Translation, _worldZ);
        }
        set
        {
            if (_parent == null)
            {
                LocalPosition = value;
                return;
            }

            _parent.EnsureWorld();
            Matrix3x2.Invert(_parent._world, out var inverse);
            var local = Vector2.Transform(new Vector2(value.X, value.Y), inverse);
            LocalPosition = new Vector3(local, value.Z - _parent._worldZ);
        }
    }

    /// <summary>The position on the plane (x, y).</summary>
    public Vector2 Position2D
    {
        get
        {
            EnsureWorld();
            return _world.Translation;
        }
        set => Position = new Vector3(value, Position.Z);
    }

    /// <summary>World rotation about the view axis, degrees.</summary>
    public float Rotation
    {
        get
        {
            EnsureWorld();
            return _worldAngle;
        }
        set => LocalRotation = _parent == null ? value : value - _parent.Rotation;
    }

    public Vector3 EulerAngles
    {
        get => new(0, 0, Rotation);
        set => Rotation = value.Z;
    }

    /// <summary>The product of the scales down the hierarchy.</summary>
    public Vector3 LossyScale
    {
        get
        {
            EnsureWorld();
            return _lossyScale;
        }
    }

    /// <summary>Maps local points (on the plane) to world points.</summary>
    public Matrix3x2 LocalToWorld
    {
        get
        {
            EnsureWorld();
            return _world;
        }
    }

    public Vector2 Right
    {
        get
        {
            float a = Rotation * MathF.PI / 180f;
            return new Vector2(MathF.Cos(a), MathF.Sin(a));
        }
    }

    public Vector2 Up
    {
        get
        {
            float a = Rotation * MathF.PI / 180f;
            return new Vector2(-MathF.Sin(a), MathF.Cos(a));
        }
    }

    public Vector2 TransformPoint(Vector2 local) => Vector2.Transform(local, LocalToWorld);

    public Vector2 InverseTransformPoint(Vector2 world)
    {
        Matrix3x2.Invert(LocalToWorld, out var inverse);
        return Vector2.Transform(world, inverse);
    }

    public Vector2 TransformVector(Vector2 local) => Vector2.TransformNormal(local, LocalToWorld);

    public void SetPositionAndRotation(Vector3 position, float rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetParent(Transform? parent) => SetParent(parent, true);

    /// <summary>Moves this transform under <paramref name="parent"/> (the end of its children), keeping the world placement or the local one.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays)
    {
        if (IsDestroyed)
        {
            return;
        }

        if (parent is not null && parent.IsDestroyed)
        {
            parent = null;
        }

        if (ReferenceEquals(parent, _parent))
        {
            return;
        }

        for (var p = parent; p != null; p = p._parent)
        {
            if (ReferenceEquals(p, this))
            {
                Log.Error($"Cannot parent '{SceneObject.Name}' under its own descendant.");
                return;
            }
        }

        Vector3 worldPos = default;
        float worldAngle = 0;
        Vector3 worldScale = Vector3.One;
        if (worldPositionStays)
        {
            worldPos = Position;
            worldAngle = Rotation;
            worldScale = LossyScale;
        }

        var owner = SceneObject;
        var scene = owner.Scene;
        if (_parent != null)
        {
            _parent.ChildList.Remove(this);
            _parent.MarkHierarchyChanged();
        }
        else
        {
            owner.RootScene?.RemoveRoot(owner);
        }

        _parent = parent;
        if (parent != null)
        {
            parent.ChildList.Add(this);
            owner.SetRootScene(null);
            parent.MarkHierarchyChanged();
        }
        else
        {
            owner.SetRootScene(scene);
            scene.AddRoot(owner);
        }

        if (worldPositionStays)
        {
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(
                SafeDivide(worldScale.X, parentScale.X),
                SafeDivide(worldScale.Y, parentScale.Y),
                SafeDivide(worldScale.Z, parentScale.Z));
            _localAngle = parent == null ? worldAngle : worldAngle - parent.Rotation;
            MarkDirty();
            Position = worldPos;
        }
        else
        {
            MarkDirty();
        }

        OnParentChanged(worldPositionStays);
        owner.RefreshActivity();
    }

    public int GetSiblingIndex()
    {
        if (_parent != null)
        {
            return _parent.ChildList.IndexOf(this);
        }

        return SceneObject.RootScene?.RootIndexOf(SceneObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (_parent == null)
        {
            SceneObject.RootScene?.MoveRoot(SceneObject, index);
            return;
        }

        var list = _parent.ChildList;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        _parent.MarkHierarchyChanged();
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>The direct child with that name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in t.ChildList)
            {
                if (child.SceneObject.Name == part)
                {
                    next = child;
                    break;
                }
            }

            if (next == null)
            {
                return null;
            }

            t = next;
        }

        return t;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t != null; t = t._parent)
        {
            if (ReferenceEquals(t, other))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Raised on this transform when its own children are added, removed or reordered.</summary>
    public event Action? ChildrenChanged;

    internal void MarkHierarchyChanged()
    {
        ChildrenChanged?.Invoke();
        EngineHost.Current?.NoteHierarchyChange();
    }

    /// <summary>Hook for subclasses (layout) when the parent changes.</summary>
    protected virtual void OnParentChanged()
    {
    }

    /// <summary>Hook for subclasses when the parent changes, told whether the world placement was kept (else the local one).</summary>
    protected virtual void OnParentChanged(bool worldPositionStays) => OnParentChanged();

    /// <summary>Hook for subclasses when this placement or a parent's changes.</summary>
    protected virtual void OnPlacementChanged()
    {
    }

    internal virtual void CopyFrom(Transform old)
    {
        _parent = old._parent;
        _localPosition = old._localPosition;
        _localAngle = old._localAngle;
        _localScale = old._localScale;
        ChildList.AddRange(old.ChildList);
        foreach (var child in ChildList)
        {
            child._parent = this;
        }

        if (_parent != null)
        {
            int i = _parent.ChildList.IndexOf(old);
            _parent.ChildList[i] = this;
        }

        old.ChildList.Clear();
        MarkDirty();
    }

    /// <summary>
    /// Counts placement changes (position, rotation, scale, parent) and layer changes of objects on this thread,
    /// so that a physics query can tell whether the world needs bringing up to date. Each engine runs on its own
    /// thread, so the count is kept per thread.
    /// </summary>
    internal static int PlacementChanges => _placementChanges;

    [ThreadStatic]
    private static int _placementChanges;

    internal static void NotePlacementChange() => _placementChanges++;

    protected void MarkDirty()
    {
        _placementChanges++;
        HasChanged = true;
        _worldDirty = true;
        OnPlacementChanged();
        foreach (var child in ChildList)
        {
            child.MarkDirty();
        }
    }

    private void EnsureWorld()
    {
        if (!_worldDirty)
        {
            return;
        }

        float radians = _localAngle * MathF.PI / 180f;
        var local = Matrix3x2.CreateScale(_localScale.X, _localScale.Y)
                    * Matrix3x2.CreateRotation(radians)
                    * Matrix3x2.CreateTranslation(_localPosition.X, _localPosition.Y);
        if (_parent == null)
        {
            _world = local;
            _worldZ = _localPosition.Z;
            _worldAngle = _localAngle;
            _lossyScale = _localScale;
        }
        else
        {
            _parent.EnsureWorld();
            _world = local * _parent._world;
            _worldZ = _localPosition.Z + _parent._worldZ;
            _worldAngle = _localAngle + _parent._worldAngle;
            _lossyScale = _localScale * _parent._lossyScale;
        }

        _worldDirty = false;
    }

    private static float SafeDivide(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;
}
