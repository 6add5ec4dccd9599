namespace Halvane.Engine;

/// <summary>A part of a <see cref="SceneObject"/>. <see cref="Transform"/> is always the first component;
/// every other component derives from <see cref="Behaviour"/>.</summary>
public abstract class Component
{
    private SceneObject? owner;

    /// <summary>Set once OnCreate ran (or would have, for a Transform).</summary>
    internal bool Created { get; set; }

    /// <summary>Set when a destruction of this component alone is queued.</summary>
    internal bool DestroyQueued { get; set; }

    /// <summary>The object this component belongs to.</summary>
    public SceneObject SceneObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not on an object yet");

    internal SceneObject? Owner => owner;

    /// <summary>The object's transform.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The object's transform as a RectTransform, or null.</summary>
    public RectTransform? RectTransform => SceneObject.RectTransform;

    /// <summary>The object's name.</summary>
    public string Name => owner?.Name ?? GetType().Name;

    /// <summary>True once this component (or its object) has been destroyed at the end of a frame.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>The first component of type T on the same object, or null.</summary>
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <summary>Finds the first component of type T on the same object.</summary>
    public bool TryGetComponent<T>(out T component) where T : class => SceneObject.TryGetComponent(out component);

    /// <summary>The first T on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Adds every T on this object and below it, depth first, to <paramref name="into"/>.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren(into, includeInactive);

    /// <summary>The first T on this object or above it.</summary>
    public T? GetComponentInParent<T>() where T : class => SceneObject.GetComponentInParent<T>();

    internal void Attach(SceneObject obj) => owner = obj;
}
