namespace Spotless.Engine;

public sealed partial class GameWorld
{
    /// <summary>First component of type T on an active live object, in load order.</summary>
    public T? FindFirst<T>() where T : class
    {
        for (int i = 0; i < _objectCount; i++)
        {
            var o = _objects[i];
            if (o is null || !o.IsAlive || !o.activeInHierarchyFlag) continue;
            foreach (var c in o.components)
                if (c is T t && c.IsAlive) return t;
        }
        return null;
    }

    /// <summary>Appends every component of type T on active live objects, in load order.</summary>
    public void FindAll<T>(List<T> results) where T : class => FindAll(results, includeInactive: false);

    /// <summary>
    /// Appends every component of type T on live objects, in load order; switched-off ones too when
    /// <paramref name="includeInactive"/> (a suspended level's objects never).
    /// </summary>
    public void FindAll<T>(List<T> results, bool includeInactive) where T : class
    {
        for (int i = 0; i < _objectCount; i++)
        {
            var o = _objects[i];
            if (o is null || !o.IsAlive || !(o.activeInHierarchyFlag || includeInactive && !o.suspended)) continue;
            foreach (var c in o.components)
                if (c is T t && c.IsAlive) results.Add(t);
        }
    }

    /// <summary>Every live object, active or not, in load order; a suspended level's objects are left out.</summary>
    public IEnumerable<SceneObject> LiveObjects()
    {
        for (int i = 0; i < _objectCount; i++)
        {
            var o = _objects[i];
            if (o is not null && o.IsAlive && !o.suspended) yield return o;
        }
    }

    /// <summary>First live object with the given name (active or not, not in a suspended level), in load order.</summary>
    public SceneObject? FindObject(string name)
    {
        for (int i = 0; i < _objectCount; i++)
        {
            var o = _objects[i];
            if (o is not null && o.IsAlive && !o.suspended && o.name == name) return o;
        }
        return null;
    }

    /// <summary>Every live object with the given tag that is active in hierarchy.</summary>
    public void FindWithTag(string tag, List<SceneObject> results)
    {
        for (int i = 0; i < _objectCount; i++)
        {
            var o = _objects[i];
            if (o is not null && o.IsAlive && o.activeInHierarchyFlag && o.tag == tag) results.Add(o);
        }
    }
}
