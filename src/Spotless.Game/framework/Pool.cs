using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Spotless.Engine;

namespace Spotless.Game.Framework;

/// <summary>
/// A fixed number of pre-made, inactive copies of a template item, handed out oldest first and taken back
/// when an item finishes. Never grows: while every item is out, requests are refused. Handing out and taking
/// back allocate nothing. The container and the items belong to the level that was active at construction.
/// </summary>
public sealed class Pool<T> where T : PooledItem
{
    private readonly Queue<T> available;
    private int numTimesUnavailableWhenRequested;

    public Pool(T template, int count)
    {
        ArgumentNullException.ThrowIfNull(template);
        available = new Queue<T>(Math.Max(count, 0));
        var container = SceneObject.Create($"Pool ({typeof(T).Name})");
        Action<PooledItem> park = item => available.Enqueue((T)item);
        for (int i = 0; i < count; i++)
        {
            var item = Objects.Instantiate(template, template.transform.position, template.transform.rotation);
            item.transform.SetParent(container.transform, worldPositionStays: true);
            item.onDestroy.AddListener(park);
            item.Prepare();
            available.Enqueue(item);
            item.sceneObject.SetActive(false);
        }
    }

    /// <summary>Requests that found the pool empty.</summary>
    internal int RefusedRequests => numTimesUnavailableWhenRequested;

    public bool IsAvailable() => available.Count > 0;

    public bool TryInstantiate([NotNullWhen(true)] out T? item) => TryInstantiate(out item, Vector3.Zero, Quaternion.Identity);

    /// <summary>Hands out the oldest parked item, placed and activated; false when none is parked.</summary>
    public bool TryInstantiate([NotNullWhen(true)] out T? item, Vector3 position, Quaternion rotation)
    {
        if (available.Count == 0)
        {
            numTimesUnavailableWhenRequested++;
            item = null;
            return false;
        }
        item = available.Dequeue();
        item.transform.SetPositionAndRotation(position, rotation);
        item.sceneObject.SetActive(true);
        return true;
    }
}
