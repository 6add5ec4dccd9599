using System.Text;

namespace Halvane.Engine;

/// <summary>A node of the scene: a name, a transform, a list of components, an active flag.</summary>
public sealed class SceneObject
{
    private readonly List<Component> components = new(4);
    private bool activeSelf = true;

    /// <summary>Makes an object with a <see cref="Engine.Transform"/>, or a <see cref="Engine.RectTransform"/> when <paramref name="rect"/>.</summary>
    public SceneObject(string name, bool rect = false)
    {
        Name = name ?? string.Empty;
        Transform = rect ? new RectTransform() : new Transform();
        Transform.Attach(this);
        Transform.Created = true;
        components.Add(Transform);
    }

    /// <summary>The object's name (one segment of <see cref="Path"/>).</summary>
    public string Name { get; set; }

    /// <summary>A free label for lookups.</summary>
    public string Tag { get; set; } = string.Empty;

    /// <summary>A layer number for rendering and raycasts.</summary>
    public int Layer { get; set; }

    /// <summary>The object's transform (always the first component).</summary>
    public Transform Transform { get; }

    /// <summary>The transform as a RectTransform, or null for a plain one.</summary>
    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => activeSelf;

    /// <summary>True when this object and every ancestor are active.</summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
            {
                if (!t.SceneObject.activeSelf)
                {
                    return false;
                }
            }
            return true;
        }
    }

    /// <summary>True once destroyed at the end of a frame.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>The world it lives in; null for template prototypes and objects not yet added.</summary>
    public World? World { get; internal set; }

    /// <summary>The components in order, Transform first.</summary>
    public IReadOnlyList<Component> Components => components;

    /// <summary>Names from the root down, joined by '/'.</summary>
    public string Path
    {
        get
        {
            var parent = Transform.Parent;
            if (parent == null)
            {
                return Name;
            }
            var sb = new StringBuilder(Name);
            for (var t = parent; t != null; t = t.Parent)
            {
                sb.Insert(0, '/').Insert(0, t.SceneObject.Name);
            }
            return sb.ToString();
        }
    }

    /// <summary>True while this object is switched on in its world (active in hierarchy, added, not destroyed).</summary>
    internal bool Live { get; set; }

    /// <summary>True once Destroy was asked for and the end of the frame has not come yet.</summary>
    internal bool DestroyQueued { get; set; }

    internal List<Component> ComponentList => components;

    /// <summary>Switches the object on or off; OnEnable/OnDisable run for every component whose active-in-hierarchy changes.</summary>
    public void SetActive(bool value)
    {
        if (activeSelf == value || IsDestroyed)
        {
            return;
        }
        activeSelf = value;
        World?.Lifecycle.Sync(this);
    }

    /// <summary>Adds a new component of type T; in a world it runs OnCreate (and OnEnable) at once when the object is active.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)Add(new T());

    /// <summary>Adds a new component of the given type (a Behaviour with a parameterless constructor).</summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (!typeof(Behaviour).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} is not a concrete Behaviour", nameof(type));
        }
        var component = (Component)(Activator.CreateInstance(type)
            ?? throw new ArgumentException($"{type.Name} cannot be created", nameof(type)));
        return Add(component);
    }

    /// <summary>The first component of type T (a class or an interface), or null; destroyed ones are skipped.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is T found && !components[i].IsDestroyed)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Finds the first component of type T.</summary>
    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>The first T on this object or below it, depth first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy))
        {
            return null;
        }
        return FindBelow<T>(this, includeInactive);
    }

    /// <summary>Adds every T on this object and below it, depth first, to <paramref name="into"/>.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(into);
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy))
        {
            return;
        }
        CollectBelow(this, into, includeInactive);
    }

    /// <summary>The first T on this object or above it.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.SceneObject.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    /// <inheritdoc/>
    public override string ToString() => Name;

    internal Component Add(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"'{Name}' is destroyed; no components can be added");
        }
        if (component.Owner != null)
        {
            throw new InvalidOperationException($"{component.GetType().Name} is already on '{component.Owner.Name}'");
        }
        component.Attach(this);
        components.Add(component);
        World?.Lifecycle.ComponentAdded(component);
        return component;
    }

    internal void SetActiveSelfSilently(bool value) => activeSelf = value;

    private static T? FindBelow<T>(SceneObject obj, bool includeInactive) where T : class
    {
        var own = obj.GetComponent<T>();
        if (own != null)
        {
            return own;
        }
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.IsDestroyed || (!includeInactive && !child.activeSelf))
            {
                continue;
            }
            var found = FindBelow<T>(child, includeInactive);
            if (found != null)
            {
                return found;
            }
        }
        return null;
    }

    private static void CollectBelow<T>(SceneObject obj, List<T> into, bool includeInactive) where T : class
    {
        var list = obj.components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is T found && !list[i].IsDestroyed)
            {
                into.Add(found);
            }
        }
        var t = obj.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i).SceneObject;
            if (child.IsDestroyed || (!includeInactive && !child.activeSelf))
            {
                continue;
            }
            CollectBelow(child, into, includeInactive);
        }
    }
}
