using System.Numerics;
using Zarnik.Platform.Hosting;

namespace Zarnik.Platform.Scenes;

/// <summary>
/// A thing in a scene: a name, a tag, a layer, an active flag, a place in the hierarchy, a local
/// position, rotation and scale, and the components that give it behaviour. The world is left-handed
/// with Y up, +Z forward and +X right; angles are in degrees.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private SceneObject? _parent;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _worldDirty = true;
    private int _worldVersion;
    private bool _on = true;
    private bool _onInTree;
    private int _layer;

    internal SceneObject(Engine engine, string name, Scene scene)
    {
        Engine = engine;
        Name = name;
        Scene = scene;
        _onInTree = true;
    }

    public Engine Engine { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "None";

    /// <summary>Layer 0 … 31.</summary>
    public int Layer
    {
        get => _layer;
        set => _layer = value is >= 0 and < 32 ? value : throw new ArgumentOutOfRangeException(nameof(value), "layers run from 0 to 31");
    }

    /// <summary>The scene that owns the object (the persistent scene once marked to survive loads).</summary>
    public Scene Scene { get; internal set; }

    public bool IsDestroyed { get; internal set; }
    internal bool PendingDestroy { get; set; }

    public SceneObject? Parent => _parent;
    public IReadOnlyList<SceneObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;

    public bool IsOn => _on;
    public bool IsOnInTree => _onInTree && !IsDestroyed;

    public override string ToString() => Name;

    // ----- activity -------------------------------------------------------------------------------

    public void SetOn(bool value)
    {
        if (_on == value || IsDestroyed) return;
        _on = value;
        RefreshActive();
    }

    private void RefreshActive()
    {
        bool now = _on && (_parent is null || _parent._onInTree);
        if (now == _onInTree) return;
        _onInTree = now;
        if (now)
        {
            for (int i = 0; i < _components.Count; i++) Engine.Lifecycle.ObjectActivated(_components[i]);
        }
        else
        {
            for (int i = 0; i < _components.Count; i++) Engine.Lifecycle.ObjectDeactivated(_components[i]);
        }
        for (int i = 0; i < _children.Count; i++) _children[i].RefreshActive();
    }

    // ----- hierarchy ------------------------------------------------------------------------------

    /// <summary>Moves the object under another parent (null: a root of its scene).</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPosition = false)
    {
        if (parent is { IsDestroyed: true })
        {
            // Under a destroyed object it would live on unseen, in no scene; it stays where it is instead.
            Logging.Log.Error("'" + Name + "' cannot be put under '" + parent.Name + "', which was destroyed.");
            return;
        }
        if (parent == _parent) return;
        for (var p = parent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException("an object cannot be its own ancestor");
        Vector3 worldPos = Position;
        Quaternion worldRot = Rotation;
        Vector3 worldScale = WorldScale;
        if (_parent is not null) _parent._children.Remove(this);
        else Scene.RemoveRoot(this);
        _parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
            if (parent.Scene != Scene) MoveToScene(parent.Scene);
        }
        else Scene.AddRoot(this);
        Engine.Lifecycle.StructureChanged();
        MarkWorldDirty();
        if (keepWorldPosition)
        {
            Position = worldPos;
            Rotation = worldRot;
            Vector3 ps = parent?.WorldScale ?? Vector3.One;
            LocalScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
        }
        RefreshActive();
    }

    private static float Div(float a, float b) => b == 0 ? a : a / b;

    internal void MoveToScene(Scene scene)
    {
        Scene = scene;
        foreach (var c in _children) c.MoveToScene(scene);
    }

    public int SiblingIndex => _parent is null ? Scene.RootList.IndexOf(this) : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        var list = _parent is null ? Scene.RootList : _parent._children;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
        Engine.Lifecycle.StructureChanged();
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public SceneObject? Find(string path)
    {
        // A plain name, the usual case and often asked every frame, needs no splitting.
        if (!path.Contains('/'))
        {
            foreach (var c in _children)
                if (c.Name == path) return c;
            return null;
        }
        SceneObject? current = this;
        foreach (var part in path.Split('/'))
        {
            if (current is null) return null;
            SceneObject? next = null;
            foreach (var c in current._children)
                if (c.Name == part) { next = c; break; }
            current = next;
        }
        return current;
    }

    /// <summary>The first object of that name in this subtree, depth first, this object included.</summary>
    public SceneObject? FindDeep(string name)
    {
        if (Name == name) return this;
        foreach (var c in _children)
        {
            var f = c.FindDeep(name);
            if (f is not null) return f;
        }
        return null;
    }

    public IEnumerable<SceneObject> SelfAndDescendants()
    {
        yield return this;
        foreach (var c in _children)
            foreach (var d in c.SelfAndDescendants())
                yield return d;
    }

    // ----- components -----------------------------------------------------------------------------

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component.Object is not null) throw new InvalidOperationException("the component belongs to an object already");
        component.Attach(this);
        _components.Add(component);
        Engine.Lifecycle.ComponentAdded(component);
        return component;
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    /// <summary>The first component of type T on this object or below it (inactive ones too when asked).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !IsOnInTree) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var c in _children)
        {
            var f = c.GetComponentInChildren<T>(includeInactive);
            if (f is not null) return f;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    /// <summary>The same, into a list the caller keeps (emptied first): nothing new is made, for work done often.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        CollectInChildren(into, includeInactive);
    }

    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !IsOnInTree) return;
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var ch in _children) ch.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o is not null; o = o._parent)
        {
            var c = o.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    // ----- transform ------------------------------------------------------------------------------

    // Setting the value an object already has (a camera placed where it stands, a pose written back
    // unchanged) leaves its world placement, and that of everything below it, as it was.
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { if (Same(_localPosition, value)) return; _localPosition = value; MarkWorldDirty(); }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            var q = Quaternion.Normalize(value);
            if (Same(_localRotation, q)) return;
            _localRotation = q;
            MarkWorldDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set { if (Same(_localScale, value)) return; _localScale = value; MarkWorldDirty(); }
    }

    // Bit for bit, so that a negative zero or a NaN is still taken as a change.
    private static bool Same(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool Same(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    /// <summary>
    /// Changes whenever the world placement may have changed (the object's own or an ancestor's local
    /// position, rotation or scale, or its parent): what is worked out from the placement can be kept while
    /// it reads the same. Compare it only with an earlier reading of the same object.
    /// </summary>
    public int WorldVersion
    {
        get
        {
            if (_worldDirty) _ = WorldMatrix;
            return _worldVersion;
        }
    }

    /// <summary>Local rotation as angles in degrees: pitch about X, yaw about Y, roll about Z.</summary>
    public Vector3 LocalAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.FromEuler(value);
    }

    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.FromEuler(value);
    }

    /// <summary>Local to world.</summary>
    public Matrix4x4 WorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
                _world = _parent is null ? local : local * _parent.WorldMatrix;
                _worldDirty = false;
                _worldVersion++;
            }
            return _world;
        }
    }

    public Vector3 Position
    {
        get => WorldMatrix.Translation;
        set
        {
            if (_parent is null) LocalPosition = value;
            // Under a parent shrunk to nothing every local position is the same world point: keep the one it has.
            else if (Matrix4x4.Invert(_parent.WorldMatrix, out var inv)) LocalPosition = Vector3.Transform(value, inv);
        }
    }

    public Quaternion Rotation
    {
        // System.Numerics: in a * b, b turns first. The parent's turn comes after the object's own.
        get => _parent is null ? _localRotation : Quaternion.Normalize(_parent.Rotation * _localRotation);
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>The world scale, ignoring skew.</summary>
    public Vector3 WorldScale => _parent is null ? _localScale : _localScale * _parent.WorldScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    public Vector3 Up => Vector3.Transform(Axes.Up, Rotation);

    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Turns the object so that its forward axis points at the target, keeping the world up.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Axes.Up);

    public void LookAt(Vector3 target, Vector3 up)
    {
        var dir = target - Position;
        if (dir.LengthSquared() < 1e-12f) return;
        Rotation = MathUtil.LookRotation(dir, up);
    }

    public void Translate(Vector3 delta, bool inWorldSpace = false) =>
        Position += inWorldSpace ? delta : TransformDirection(delta);

    public void Rotate(Vector3 eulerDegrees, bool inWorldSpace = false)
    {
        var q = MathUtil.FromEuler(eulerDegrees);
        if (inWorldSpace) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    /// <summary>Turns about an axis through a point in the world.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathUtil.Deg2Rad * degrees);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    private void MarkWorldDirty()
    {
        // A placement is worked out only after its parent's, so below a dirty object everything is dirty
        // already: a second change before the next reading walks nothing.
        if (_worldDirty) return;
        _worldDirty = true;
        for (int i = 0; i < _children.Count; i++) _children[i].MarkWorldDirty();
    }

    internal void DetachFromParentForDestroy()
    {
        if (_parent is not null) _parent._children.Remove(this);
        else Scene.RemoveRoot(this);
        _parent = null;
    }
}
