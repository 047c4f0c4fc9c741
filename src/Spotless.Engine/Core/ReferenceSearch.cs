namespace Spotless.Engine;

/// <summary>
/// List searches by reference. A list's own IndexOf, Contains and Remove make the element type's equality
/// comparer at their first use, which can fall mid-play (the first object a level destroys, the first item
/// handed over); these make nothing.
/// </summary>
public static class ReferenceSearch
{
    public static int IndexOfSame<T>(this List<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i], item)) return i;
        return -1;
    }

    public static bool ContainsSame<T>(this List<T> list, T item) where T : class => list.IndexOfSame(item) >= 0;

    public static bool RemoveSame<T>(this List<T> list, T item) where T : class
    {
        int i = list.IndexOfSame(item);
        if (i < 0) return false;
        list.RemoveAt(i);
        return true;
    }
}
