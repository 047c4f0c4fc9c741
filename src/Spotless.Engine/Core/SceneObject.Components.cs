/*
 * Attaches components to a scene object and finds them on the object itself, down its subtree or
 * up its ancestors. Each way of adding ends in AddComponent(Component), which sets the owner,
 * lists the component and then tells the world, if there is one. The searches match by type, so an
 * interface works too, and skip components that are no longer alive. Subtree and ancestor searches
 * also leave out inactive objects unless asked to include them, but only on live objects, because
 * a detached template never counts as active in the hierarchy.
 */
namespace Spotless.Engine;

public sealed partial class SceneObject
{
    public IReadOnlyList<Component> Components => components;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        // Transform is refused because the constructor has already given the object its one
        // transform.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"'{type.FullName}' is not a component type that can be added.", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    /// <summary>Attaches a constructed component; on a live active object its Awake and OnEnable run now.</summary>
    public Component AddComponent(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        // A component belongs to one object for good here: the owner set below blocks a second
        // attachment.
        if (component.owner is not null) throw new InvalidOperationException($"{component.GetType().Name} is already attached to '{component.owner.path}'.");
        component.owner = this;
        components.Add(component);
        // Comes last, so hooks run by the world find the owner set and the component listed.
        world?.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in components)
            if (c is T t && c.IsAlive) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in components)
            if (type.IsInstanceOfType(c) && c.IsAlive) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        component = c!;
        return c is not null;
    }

    /// <summary>
    /// Appends to the list without clearing it, which lets the subtree search gather into one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in components)
            if (c is T t && c.IsAlive) results.Add(t);
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>Depth-first: this object first, then children in order.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive live object ends its whole branch, since nothing below it can be active
        // either.
        if (!includeInactive && world is not null && !activeInHierarchyFlag) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in transform.children)
        {
            var found = child.sceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && world is not null && !activeInHierarchyFlag) return;
        GetComponents(results);
        foreach (var child in transform.children) child.sceneObject.GetComponentsInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>This object first, then each ancestor.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var o = t.sceneObject;
            // Skips only this object and keeps climbing, as an ancestor of an inactive object may
            // be active.
            if (!includeInactive && o.world is not null && !o.activeInHierarchyFlag) continue;
            var found = o.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }
}
