using System.Numerics;

namespace Stardrift.Host.Scenes;

/// <summary>
/// An object of the running scene: a name, a tag, an active flag, a transform, a parent and children, and components.
/// Create objects through <see cref="World.Object(string)"/> or by instantiating a <see cref="Template"/>.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new(4);
    // Most objects never have children: they share one empty list until their first child comes.
    private static readonly List<SceneObject> NoChildren = new(0);
    private List<SceneObject> _children = NoChildren;
    private string _tag = "Untagged";
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // The world's list of objects in creation order and the list of this object's tag run through the objects
    // themselves, so that an object leaves both by being unlinked.
    internal SceneObject? PrevCreated, NextCreated, PrevTagged, NextTagged;
    internal TagIndex.Bucket? TagBucket;

    internal SceneObject(World world, string name, int id)
    {
        World = world;
        Name = name;
        Id = id;
    }

    /// <summary>The world the object lives in.</summary>
    public World World { get; }
    /// <summary>The object's name; <see cref="World.Find"/> and <see cref="FindChild"/> look objects up by it (ordinal, first match).</summary>
    public string Name { get; set; }
    /// <summary>Counts creations in the world from 0: the same objects made in the same order get the same ids, run after run.</summary>
    public int Id { get; }

    /// <summary>The object's tag ("Untagged" until set); changing it moves the object in the world's tag index at once.</summary>
    public string Tag
    {
        get => _tag;
        set
        {
            if (_tag == value) return;
            World.Tags.Retag(this, value);
            _tag = value;
        }
    }

    /// <summary>The object's tag is <paramref name="tag"/> (ordinal).</summary>
    public bool CompareTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    /// <summary>The object's own flag.</summary>
    public bool ActiveSelf { get; private set; } = true;

    /// <summary>Active itself and all of its ancestors.</summary>
    public bool ActiveInHierarchy { get; private set; } = true;

    /// <summary>Marked for destruction: takes no part in physics and hears no hook; leaves the scene at the end of the frame.</summary>
    public bool IsDestroyed
    {
        get => _destroyed;
        internal set
        {
            _destroyed = value;
            UiChanged();
        }
    }

    private bool _destroyed;

    /// <summary>Has left the scene; a cached reference to it no longer counts as existing.</summary>
    public bool IsRemoved { get; internal set; }

    /// <summary>The object is still in the scene (it may be marked for destruction this frame).</summary>
    public bool Exists => !IsRemoved;

    /// <summary>The collision layer of the object's colliders, 0 to 31 (see <see cref="Physics.PhysicsWorld.IgnoreLayerPair"/>).</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "a layer is 0 to 31");
            _layer = value;
        }
    }

    private int _layer;

    /// <summary>Kept across scene loads (set on the root of a tree).</summary>
    public bool Persistent { get; set; }

    /// <summary>The object this one hangs under; null for a root object.</summary>
    public SceneObject? Parent { get; private set; }

    /// <summary>The object's own rigid body (the first attached), found without a component search.</summary>
    internal Physics.RigidBody? Body { get; set; }
    /// <summary>The objects directly under this one, in the order they were attached.</summary>
    public IReadOnlyList<SceneObject> Children => _children;
    /// <summary>The object's components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    // ---- transform ----

    /// <summary>The position relative to the parent (the world position for a root object), before the parent's rotation and scale.</summary>
    public Vector3 LocalPosition { get => _localPosition; set => _localPosition = value; }

    /// <summary>The rotation relative to the parent (the world rotation for a root object).</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            // A turned UI rect is narrowed on the screen, so its canvas must be laid out again.
            if (LaidOutBy != null && value != _localRotation) LaidOutBy.LayoutChanged();
            _localRotation = value;
        }
    }

    /// <summary>The scale relative to the parent; 1 on each axis unless set.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (LaidOutBy != null && value != _localScale) LaidOutBy.LayoutChanged();
            _localScale = value;
        }
    }

    /// <summary>The canvas whose last layout went through this object; null for objects no canvas has reached. A
    /// change that could move or hide what the object draws asks that canvas to be laid out again.</summary>
    internal Ui.Canvas? LaidOutBy;

    internal void UiChanged() => LaidOutBy?.LayoutChanged();

    /// <summary>The position in the world; setting it moves the object so that it ends there whatever its parent.</summary>
    public Vector3 Position
    {
        get => Parent == null ? _localPosition : Parent.TransformPoint(_localPosition);
        set => _localPosition = Parent == null ? value : Parent.InverseTransformPoint(value);
    }

    /// <summary>The rotation in the world; setting it turns the object so that it ends so whatever its parent.</summary>
    public Quaternion Rotation
    {
        get => Parent == null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set => LocalRotation = Parent == null ? value : Quaternion.Normalize(Quaternion.Inverse(Parent.Rotation) * value);
    }

    /// <summary>The product of the scales of the object and its ancestors.</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : _localScale * Parent.LossyScale;

    /// <summary>World +z turned by the object's rotation.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    /// <summary>World +x turned by the object's rotation.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    /// <summary>World +y turned by the object's rotation.</summary>
    public Vector3 Up => Vector3.Transform(new Vector3(0f, 1f, 0f), Rotation);

    /// <summary>A point given in this object's own space (scaled, turned and moved by it and its ancestors) in world space.</summary>
    public Vector3 TransformPoint(Vector3 local) => Position + Vector3.Transform(local * LossyScale, Rotation);

    /// <summary>A world point in this object's own space: the inverse of <see cref="TransformPoint"/> (an axis scaled to 0 gives 0).</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        var s = LossyScale;
        var p = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        return new Vector3(s.X == 0 ? 0 : p.X / s.X, s.Y == 0 ? 0 : p.Y / s.Y, s.Z == 0 ? 0 : p.Z / s.Z);
    }

    /// <summary>The world matrix (scale, then rotation, then translation) for drawing.</summary>
    public Matrix4x4 WorldMatrix =>
        Matrix4x4.CreateScale(LossyScale) * Matrix4x4.CreateFromQuaternion(Rotation) * Matrix4x4.CreateTranslation(Position);

    /// <summary>
    /// Hangs the object under <paramref name="parent"/> (null: makes it a root). With <paramref name="keepWorldPosition"/>
    /// it stays where it is in the world, else its local position and rotation now count from the new parent. An object
    /// under an inactive parent becomes inactive in the hierarchy, with the hooks that go with it.
    /// </summary>
    /// <exception cref="InvalidOperationException">The parent is the object itself or one of its descendants.</exception>
    public void SetParent(SceneObject? parent, bool keepWorldPosition = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
            if (p == this) throw new InvalidOperationException("an object cannot become its own ancestor");
        var pos = Position;
        var rot = Rotation;
        UiChanged();
        Parent?.UiChanged();
        parent?.UiChanged();
        Parent?._children.Remove(this);
        Parent = parent;
        if (parent != null)
        {
            if (parent._children == NoChildren) parent._children = new List<SceneObject>();
            parent._children.Add(this);
        }
        if (keepWorldPosition)
        {
            Position = pos;
            Rotation = rot;
        }
        RefreshActiveInHierarchy();
    }

    /// <summary>The first descendant named <paramref name="name"/>, depth first in attachment order (inactive ones too), or null.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var c in _children)
        {
            if (c.Name == name) return c;
            var deep = c.FindChild(name);
            if (deep != null) return deep;
        }
        return null;
    }

    // ---- activity ----

    /// <summary>
    /// Sets the object's own active flag. When that changes whether it and its descendants are active in the hierarchy,
    /// their behaviours hear <c>OnEnable</c> or <c>OnDisable</c>; deactivating ends their timed sequences and stops their
    /// sources, and newly active ones get <c>OnLoad</c> if they never had it.
    /// </summary>
    public void SetActive(bool active)
    {
        if (ActiveSelf == active) return;
        ActiveSelf = active;
        UiChanged();
        RefreshActiveInHierarchy();
    }

    private void RefreshActiveInHierarchy()
    {
        bool now = ActiveSelf && (Parent == null || Parent.ActiveInHierarchy);
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        if (now) World.Loads.ObjectActivated(this);
        for (int i = 0; i < _components.Count; i++) _components[i].HierarchyActiveChanged(now);
        for (int i = 0; i < _children.Count; i++) _children[i].RefreshActiveInHierarchy();
    }

    // ---- components ----

    /// <summary>Adds a new component of type <typeparamref name="T"/>; a behaviour's <c>OnLoad</c> (and <c>OnEnable</c>) runs at once, or when the template or scene being built is complete.</summary>
    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        World.Registry.Attach(this, c);
        return c;
    }

    internal void AddComponentInternal(Component c)
    {
        _components.Add(c);
        UiChanged();
    }

    /// <summary>The object's first component that is a <typeparamref name="T"/> (enabled or not), or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t) return t;
        return null;
    }

    /// <summary>Adds every component of type T on this object to <paramref name="results"/> (which is not cleared).</summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t) results.Add(t);
    }

    /// <summary>The first <typeparamref name="T"/> on this object or its descendants, depth first; objects inactive in the hierarchy are passed over unless <paramref name="includeInactive"/>.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy)
        {
            var own = GetComponent<T>();
            if (own != null) return own;
        }
        for (int i = 0; i < _children.Count; i++)
        {
            var found = _children[i].GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>Adds every <typeparamref name="T"/> on this object and its descendants to <paramref name="results"/> (not cleared), depth first; inactive objects only with <paramref name="includeInactive"/>.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (includeInactive || ActiveInHierarchy) GetComponents(results);
        for (int i = 0; i < _children.Count; i++) _children[i].GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>The first <typeparamref name="T"/> on this object or its nearest ancestor that has one (active or not), or null.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>Calls the named parameterless method on every behaviour of this object that has one.</summary>
    public void SendMessage(string methodName)
    {
        for (int i = 0; i < _components.Count; i++)
        {
            if (_components[i] is Behaviour b && MethodTable.For(b.GetType()).TryGet(methodName, out var call))
                World.Hooks.CallNamed(b, call, methodName);
        }
    }

    internal void DetachChildFromParentOnRemove()
    {
        Parent?.UiChanged();
        Parent?._children.Remove(this);
        Parent = null;
    }

    /// <summary>The object's name.</summary>
    public override string ToString() => Name;
}
