using System.Numerics;
using System.Runtime.CompilerServices;
using KickArena.Platform.Core;
using KickArena.Platform.Mathematics;

namespace KickArena.Platform.Scene;

/// <summary>
/// An entity of the scene graph: a name, a layer, a transform in a parent-child hierarchy, an
/// active flag and components. An object created with <see cref="Engine.CreateTemplate"/> lives
/// outside any scene: it is never active in the hierarchy, so its components never wake, and
/// serves as the model for copies.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _worldDirty = true;
    private bool _activeSelf = true;
    private int _layer;

    internal SceneObject(Engine engine, string name, bool inScene)
    {
        Engine = engine;
        Name = name;
        IsSceneRoot = inScene;
    }

    /// <summary>The engine the object belongs to.</summary>
    public Engine Engine { get; }

    /// <summary>The object's name (not unique).</summary>
    public string Name { get; set; }

    /// <summary>The physics and rendering layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is a number from 0 to 31.");
            }

            if (_layer != value)
            {
                _layer = value;
                TransformVersion++;
            }
        }
    }

    /// <summary>Bumped whenever the world transform, parent, layer or activity changes.</summary>
    public int TransformVersion { get; private set; }

    /// <summary>Bumped whenever the activity, the parent or the component set changes.</summary>
    public int StructureVersion { get; private set; }

    /// <summary>True for a root object that belongs to the running scene.</summary>
    internal bool IsSceneRoot { get; set; }

    /// <summary>A subsystem's watch on this object's transform (the physics world's, while it carries a body or collider).</summary>
    internal TransformObserver? TransformObserver { get; set; }

    /// <summary>True for an object kept alive across scene loads.</summary>
    public bool KeptAcrossScenes { get; internal set; }

    internal bool DestroyRequested { get; set; }

    /// <summary>True once the object has been destroyed.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True for an object in the running scene (not a template and not destroyed).</summary>
    public bool IsInScene => !IsDestroyed && Root.IsSceneRoot;

    /// <summary>The parent, or none for a root.</summary>
    public SceneObject? Parent { get; private set; }

    /// <summary>The top of this object's hierarchy.</summary>
    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o.Parent is not null)
            {
                o = o.Parent;
            }

            return o;
        }
    }

    /// <summary>The children in order.</summary>
    public IReadOnlyList<SceneObject> Children => _children;

    public int ChildCount => _children.Count;

    public SceneObject GetChild(int index) => _children[index];

    /// <summary>The components in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself, under active parents, in the running scene.</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>Sets the object's own active flag; components wake, enable or disable accordingly.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value || IsDestroyed)
        {
            return;
        }

        _activeSelf = value;
        Engine.Lifecycle.RefreshActivity(this);
    }

    internal void SetActivityFlag(bool value)
    {
        ActiveInHierarchy = value;
        StructureVersion++;
        TransformVersion++;
    }

    internal bool ComputeActiveInHierarchy() =>
        _activeSelf && !IsDestroyed && (Parent is null ? IsSceneRoot : Parent.ActiveInHierarchy);

    // ----- transform -----

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (x pitch, y yaw, z roll).</summary>
    public Vector3 LocalEulerAngles
    {
        get => MathUtil.ToEuler(_localRotation);
        set => LocalRotation = MathUtil.Euler(value);
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get
        {
            UpdateWorld();
            return _localToWorld.Translation;
        }

        set
        {
            if (Parent is null)
            {
                LocalPosition = value;
            }
            else
            {
                LocalPosition = Parent.InverseTransformPoint(value);
            }
        }
    }

    /// <summary>World rotation.</summary>
    public Quaternion Rotation
    {
        get
        {
            UpdateWorld();
            return _worldRotation;
        }

        set
        {
            if (Parent is null)
            {
                LocalRotation = value;
            }
            else
            {
                LocalRotation = Quaternion.Inverse(Parent.Rotation) * value;
            }
        }
    }

    /// <summary>World rotation as Euler angles in degrees.</summary>
    public Vector3 EulerAngles
    {
        get => MathUtil.ToEuler(Rotation);
        set => Rotation = MathUtil.Euler(value);
    }

    /// <summary>World scale, ignoring any shear from rotated, non-uniformly scaled parents.</summary>
    public Vector3 LossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = Parent; p is not null; p = p.Parent)
            {
                s = MathUtil.Scale(s, p._localScale);
            }

            return s;
        }
    }

    /// <summary>The world direction of local +z.</summary>
    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        set => Rotation = MathUtil.LookRotation(value, Vector3.UnitY);
    }

    /// <summary>The world direction of local +x.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>The world direction of local +y.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Local-to-world matrix (row vectors, as System.Numerics: v' = v · M).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            UpdateWorld();
            return _localToWorld;
        }
    }

    /// <summary>World-to-local matrix.</summary>
    public Matrix4x4 WorldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(LocalToWorldMatrix, out var inverse);
            return inverse;
        }
    }

    /// <summary>Sets world position and rotation together.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 worldPoint)
    {
        // Exact for any scale: undo translation, rotation and scale level by level.
        var local = Parent is null ? worldPoint : Parent.InverseTransformPoint(worldPoint);
        local -= _localPosition;
        local = Vector3.Transform(local, Quaternion.Inverse(_localRotation));
        return new Vector3(Div(local.X, _localScale.X), Div(local.Y, _localScale.Y), Div(local.Z, _localScale.Z));
    }

    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? 0f : a / b;

    /// <summary>Rotates a local direction into the world (no scale).</summary>
    public Vector3 TransformDirection(Vector3 localDirection) => Vector3.Transform(localDirection, Rotation);

    /// <summary>Rotates a world direction into local space (no scale).</summary>
    public Vector3 InverseTransformDirection(Vector3 worldDirection) => Vector3.Transform(worldDirection, Quaternion.Inverse(Rotation));

    /// <summary>Turns the object so that its forward axis points at a world point.</summary>
    public void LookAt(Vector3 worldPoint) => Rotation = MathUtil.LookRotation(worldPoint - Position, Vector3.UnitY);

    /// <summary>Changes the parent. With <paramref name="worldPositionStays"/> the world pose is kept.</summary>
    public void SetParent(SceneObject? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, Parent) || IsDestroyed)
        {
            return;
        }

        if (parent is not null)
        {
            if (parent.Engine != Engine)
            {
                throw new InvalidOperationException("An object cannot be parented under an object of another engine.");
            }

            if (parent.IsDestroyed)
            {
                throw new InvalidOperationException($"'{Name}' cannot be placed under the destroyed object '{parent.Name}'.");
            }

            for (var p = parent; p is not null; p = p.Parent)
            {
                if (ReferenceEquals(p, this))
                {
                    throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent.Name}'.");
                }
            }
        }

        var worldPos = Position;
        var worldRot = Rotation;
        var lossy = LossyScale;
        var wasRoot = Parent is null;
        var wasInScene = IsInScene;

        Parent?._children.RemoveFromEnds(this);
        if (wasRoot && IsSceneRoot)
        {
            Engine.SceneRoots.Remove(this);
        }

        Parent = parent;
        if (parent is not null)
        {
            parent._children.Add(this);
            IsSceneRoot = false;
        }
        else if (wasRoot == false)
        {
            // A child taken out to the root stays in the scene it was in.
            IsSceneRoot = wasInScene;
            if (IsSceneRoot)
            {
                Engine.SceneRoots.Add(this);
            }
        }

        if (worldPositionStays)
        {
            if (parent is null)
            {
                _localPosition = worldPos;
                _localRotation = worldRot;
                _localScale = lossy;
            }
            else
            {
                _localPosition = parent.InverseTransformPoint(worldPos);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
                var ps = parent.LossyScale;
                _localScale = new Vector3(Div(lossy.X, ps.X), Div(lossy.Y, ps.Y), Div(lossy.Z, ps.Z));
            }
        }

        MarkDirty();
        StructureVersion++;
        Engine.Lifecycle.RefreshActivity(this);
    }

    /// <summary>Finds a direct child by name, or none.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var child in _children)
        {
            if (child.Name == name)
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>Finds a descendant by a slash-separated path of names, such as "Body/Arm".</summary>
    public SceneObject? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        foreach (var part in path.Split('/'))
        {
            current = current.FindChild(part);
            if (current is null)
            {
                return null;
            }
        }

        return current;
    }

    /// <summary>True when this object is <paramref name="ancestor"/> or lies under it.</summary>
    public bool IsChildOf(SceneObject ancestor)
    {
        for (var p = this; p is not null; p = p.Parent)
        {
            if (ReferenceEquals(p, ancestor))
            {
                return true;
            }
        }

        return false;
    }

    private void MarkDirty()
    {
        TransformObserver?.TransformChanged(this);
        if (_worldDirty)
        {
            // Children are dirty already whenever this object is: invalidation always goes down.
            TransformVersion++;
            return;
        }

        _worldDirty = true;
        TransformVersion++;
        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].MarkDirty();
        }
    }

    private void UpdateWorld()
    {
        if (!_worldDirty)
        {
            return;
        }

        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (Parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _localToWorld = local * Parent.LocalToWorldMatrix;
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
        }

        _worldDirty = false;
    }

    // ----- components -----

    /// <summary>Adds a component; on an active object it wakes and enables at once.</summary>
    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        AddComponentInstance(component);
        return component;
    }

    /// <summary>Adds a component of a run-time type (it needs a parameterless constructor).</summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type.ContainsGenericParameters)
        {
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        }

        var info = ComponentTypeInfo.Get(type);
        if (!info.CanCreate)
        {
            throw new ArgumentException($"{type.Name} has no parameterless constructor.", nameof(type));
        }

        var component = info.Create();
        AddComponentInstance(component);
        return component;
    }

    internal void AddComponentInstance(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add a component to the destroyed object '{Name}'.");
        }

        component.Attach(this);
        _components.Add(component);
        StructureVersion++;
        if (ActiveInHierarchy)
        {
            Engine.Lifecycle.Activate(component);
        }
    }

    internal void RemoveComponentInstance(Component component)
    {
        _components.Remove(component);
        StructureVersion++;
    }

    /// <summary>The first component assignable to T, or none.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        for (var i = 0; i < _components.Count; i++)
        {
            if (IsA<T>(_components[i]) && !_components[i].IsDestroyed)
            {
                return Unsafe.As<T>(_components[i]);
            }
        }

        return null;
    }

    /// <summary>The first component of a run-time type, or none.</summary>
    public Component? GetComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        for (var i = 0; i < _components.Count; i++)
        {
            if (type.IsInstanceOfType(_components[i]) && !_components[i].IsDestroyed)
            {
                return _components[i];
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with this object's components of type T.</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        for (var i = 0; i < _components.Count; i++)
        {
            if (IsA<T>(_components[i]) && !_components[i].IsDestroyed)
            {
                results.Add(Unsafe.As<T>(_components[i]));
            }
        }
    }

    /// <summary>The first T on this object or a descendant, depth first; inactive ones only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !ActiveInHierarchy && IsInScene)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        for (var i = 0; i < _children.Count; i++)
        {
            var child = _children[i];
            if (!includeInactive && !child._activeSelf)
            {
                continue;
            }

            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every T on this object and its descendants, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!includeInactive && !ActiveInHierarchy && IsInScene)
        {
            // Asked on an object that is off in the scene: every part of it is inactive.
            return;
        }

        CollectInChildren(results, includeInactive);
    }

    private void CollectInChildren<T>(List<T> results, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !_activeSelf)
        {
            return;
        }

        for (var i = 0; i < _components.Count; i++)
        {
            if (IsA<T>(_components[i]) && !_components[i].IsDestroyed)
            {
                results.Add(Unsafe.As<T>(_components[i]));
            }
        }

        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].CollectInChildren(results, includeInactive);
        }
    }

    /// <summary>The first T on this object or an ancestor, nearest first.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var o = this; o is not null; o = o.Parent)
        {
            var found = o.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with every T on this object and its ancestors, nearest first.</summary>
    public void GetComponentsInParent<T>(List<T> results)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        for (var o = this; o is not null; o = o.Parent)
        {
            for (var i = 0; i < o._components.Count; i++)
            {
                if (IsA<T>(o._components[i]) && !o._components[i].IsDestroyed)
                {
                    results.Add(Unsafe.As<T>(o._components[i]));
                }
            }
        }
    }

    /// <summary>
    /// True when <paramref name="component"/> is a T. A sealed T (most lookups: the scene, a
    /// canvas, a rect) is told by the exact type, with no cast: the runtime answers a cast to a
    /// type parameter from a process-wide cache that it throws away and rebuilds larger as it
    /// fills, and the lookup that finds it full allocates the larger table on its own thread.
    /// Lookups made every frame would otherwise allocate on the main thread in whichever frame
    /// that happened to be.
    /// </summary>
    private static bool IsA<T>(Component component)
        where T : class
        => typeof(T).IsSealed ? component.GetType() == typeof(T) : component is T;

    internal List<Component> ComponentList => _components;

    internal List<SceneObject> ChildList => _children;

    internal void SetLocalPoseRaw(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        _localPosition = position;
        _localRotation = rotation;
        _localScale = scale;
        MarkDirty();
    }

    internal void SetActiveSelfRaw(bool value) => _activeSelf = value;

    internal void SetLayerRaw(int layer) => _layer = layer;

    internal void AttachChildRaw(SceneObject child)
    {
        child.Parent = this;
        _children.Add(child);
        child.MarkDirty();
    }

    internal void DetachFromParentRaw()
    {
        Parent?._children.RemoveFromEnds(this);
        Parent = null;
        MarkDirty();
    }

    public override string ToString() => Name;
}
