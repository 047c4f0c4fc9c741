using System.Numerics;
using Spotless.Engine;

namespace Ostrel;

/// <summary>General operations over scene objects: clearing a hierarchy, finding behaviours by an interface, and the box round what an object draws.</summary>
public static class SceneObjectExtensions
{
    public const string NotAnInterface = "Specified type is not an interface!";

    /// <summary>
    /// Destroys every direct child (at the end of the frame, as every destroy). The children are collected
    /// first, so the walk does not depend on the destruction; grandchildren go with their parents.
    /// </summary>
    public static void ClearChildren(this Transform transform)
    {
        ArgumentNullException.ThrowIfNull(transform);
        var children = new SceneObject[transform.childCount];
        for (int i = 0; i < children.Length; i++) children[i] = transform.GetChild(i).sceneObject;
        foreach (var child in children) Objects.Destroy(child);
    }

    /// <summary>The object's behaviours that implement the interface <typeparamref name="T"/>, in component order.</summary>
    public static T[] GetInterfaces<T>(this SceneObject sceneObject) where T : class
    {
        RequireInterface<T>();
        ArgumentNullException.ThrowIfNull(sceneObject);
        var found = new List<T>();
        Collect(sceneObject, found);
        return found.ToArray();
    }

    /// <summary>The first of <see cref="GetInterfaces{T}"/>, or null.</summary>
    public static T? GetInterface<T>(this SceneObject sceneObject) where T : class
    {
        var all = GetInterfaces<T>(sceneObject);
        return all.Length > 0 ? all[0] : null;
    }

    /// <summary>As <see cref="GetInterfaces{T}"/> over the object and its active descendants, depth first.</summary>
    public static T[] GetInterfacesInChildren<T>(this SceneObject sceneObject) where T : class
    {
        RequireInterface<T>();
        ArgumentNullException.ThrowIfNull(sceneObject);
        var found = new List<T>();
        CollectInChildren(sceneObject, found);
        return found.ToArray();
    }

    /// <summary>The first of <see cref="GetInterfacesInChildren{T}"/>, or null.</summary>
    public static T? GetInterfaceInChildren<T>(this SceneObject sceneObject) where T : class
    {
        var all = GetInterfacesInChildren<T>(sceneObject);
        return all.Length > 0 ? all[0] : null;
    }

    /// <summary>
    /// The world-space box round every renderer of the object and its active descendants. It starts as the
    /// empty box at the world origin, so it always holds the origin too (and is that empty box when nothing draws).
    /// </summary>
    public static Bounds GetGlobalBounds(this SceneObject sceneObject)
    {
        ArgumentNullException.ThrowIfNull(sceneObject);
        Vector3 min = Vector3.Zero, max = Vector3.Zero;
        foreach (var r in sceneObject.GetComponentsInChildren<Renderer>())
        {
            var b = r.bounds;
            min = Vector3.Min(min, b.min);
            max = Vector3.Max(max, b.max);
        }
        return Bounds.FromMinMax(min, max);
    }

    private static void RequireInterface<T>()
    {
        if (!typeof(T).IsInterface) throw new ArgumentException(NotAnInterface);
    }

    private static void Collect<T>(SceneObject o, List<T> found) where T : class
    {
        foreach (var b in o.GetComponents<Behaviour>())
            if (b is T t) found.Add(t);
    }

    private static void CollectInChildren<T>(SceneObject o, List<T> found) where T : class
    {
        Collect(o, found);
        foreach (var child in o.transform.children)
            if (child.sceneObject.activeSelf) CollectInChildren(child.sceneObject, found);
    }
}
