namespace Gearpath.Platform.Core;

/// <summary>An object of a scene: a name, a tag, a layer, an active flag, a transform and its components.</summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private int _layer;

    /// <summary>Creates an object at the root of the active scene. Its components wake as they are added.</summary>
    public GameObject(Engine engine, string name = "GameObject")
        : this(engine, name, isTemplate: false)
    {
    }

    internal GameObject(Engine engine, string name, bool isTemplate)
    {
        Engine = engine ?? throw new ArgumentNullException(nameof(engine));
        Name = name;
        IsTemplate = isTemplate;
        Transform = new Transform(this);
        if (!isTemplate)
        {
            IsLive = !engine.IsBuilding;
            // A new root is active at once; objects of a build get their activity when the build ends.
            ActiveInHierarchy = IsLive;
            engine.AddRoot(Transform);
        }
    }

    public Engine Engine { get; }

    public string Name { get; set; }

    public string Tag { get; set; } = Tags.Untagged;

    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, $"Layer of '{Name}' must be 0 to 31.");
            }
            _layer = value;
        }
    }

    public Transform Transform { get; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and all its parents are active.</summary>
    public bool ActiveInHierarchy { get; private set; }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>Templates (prefabs held for instantiation) never take part in the lifecycle.</summary>
    public bool IsTemplate { get; }

    /// <summary>Kept across scene loads.</summary>
    public bool SurvivesSceneLoad { get; internal set; }

    /// <summary>Set by destruction requests; such an object gets no start call.</summary>
    internal bool DestroyRequested { get; set; }

    /// <summary>False while a scene or a template copy is still being built: lifecycle calls wait until it is complete.</summary>
    internal bool IsLive { get; set; }

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }
        _activeSelf = value;
        RefreshActivity();
    }

    public T AddComponent<T>()
        where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"'{type.Name}' is not a concrete component type.", nameof(type));
        }
        var component = (Component)(Activator.CreateInstance(type, nonPublic: true)
            ?? throw new InvalidOperationException($"Could not create '{type.Name}'."));
        return AddComponent(component);
    }

    internal Component AddComponent(Component component)
    {
        if (!IsAlive)
        {
            throw new InvalidOperationException($"Cannot add '{component.GetType().Name}' to destroyed object '{Name}'.");
        }
        component.Attach(this);
        _components.Add(component);
        if (IsLive && ActiveInHierarchy)
        {
            Engine.Lifecycle.Activate(component);
        }
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && component.IsAlive)
            {
                return match;
            }
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var component in _components)
        {
            if (type.IsInstanceOfType(component) && component.IsAlive)
            {
                return component;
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

    public List<T> GetComponents<T>()
        where T : class
    {
        var result = new List<T>();
        foreach (var component in _components)
        {
            if (component is T match && component.IsAlive)
            {
                result.Add(match);
            }
        }
        return result;
    }

    /// <summary>The first component of the type on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (includeInactive || ActiveInHierarchy || IsTemplate)
        {
            var own = GetComponent<T>();
            if (own is not null)
            {
                return own;
            }
        }
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result;
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public override string ToString() => Name;

    internal void RemoveComponent(Component component) => _components.Remove(component);

    /// <summary>Recomputes the in-scene activity of this object and its descendants and sends enable and disable calls.</summary>
    internal void RefreshActivity()
    {
        if (IsTemplate)
        {
            return;
        }
        var parent = Transform.Parent;
        var active = _activeSelf && (parent is null || parent.GameObject.ActiveInHierarchy) && !IsDestroyed;
        if (active == ActiveInHierarchy)
        {
            return;
        }
        ActiveInHierarchy = active;
        if (IsLive)
        {
            if (active)
            {
                Engine.Lifecycle.ActivateObject(this);
            }
            else
            {
                Engine.Lifecycle.DeactivateObject(this);
            }
        }
        using var children = new ListSnapshot<Transform>(Transform.Children);
        for (var i = 0; i < children.Count; i++)
        {
            children[i].GameObject.RefreshActivity();
        }
    }

    /// <summary>Computes the in-scene activity of a freshly built hierarchy without sending calls.</summary>
    internal void ComputeActivityQuietly()
    {
        var parent = Transform.Parent;
        ActiveInHierarchy = _activeSelf && (parent is null || parent.GameObject.ActiveInHierarchy);
        foreach (var child in Transform.Children)
        {
            child.GameObject.ComputeActivityQuietly();
        }
    }

    internal void MarkActiveSelfQuietly(bool value) => _activeSelf = value;

    private void CollectInChildren<T>(List<T> result, bool includeInactive)
        where T : class
    {
        if (includeInactive || ActiveInHierarchy || IsTemplate)
        {
            foreach (var component in _components)
            {
                if (component is T match && component.IsAlive)
                {
                    result.Add(match);
                }
            }
        }
        foreach (var child in Transform.Children)
        {
            child.GameObject.CollectInChildren(result, includeInactive);
        }
    }
}
