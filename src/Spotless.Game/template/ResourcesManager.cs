using Spotless.Engine;
using Spotless.Game.Framework;

namespace Spotless.Game.Template;

/// <summary>
/// The carrier's resource counters, one per kind of carried item, read by position: the counter of kind k
/// is entry k, so the settings' kinds must be listed in order without gaps. Filled by the panel manager's
/// counter build; empty (every kind counts 0) while the settings keep the counters off.
/// </summary>
public sealed class ResourcesManager : MonoSingleton<ResourcesManager>
{
    public List<UiStackableItems> resourcesList = new();

    /// <summary>The item's kind goes up by the item's <see cref="StackableObject.amounth"/>.</summary>
    public void AddResource(StackableObject stackableObject)
    {
        if (Counter(stackableObject.stackableType) is { } c) c.AddResource(stackableObject.amounth);
    }

    /// <summary>The item's kind goes down by one.</summary>
    public void DecreaseResource(StackableObject stackableObject)
    {
        if (Counter(stackableObject.stackableType) is { } c) c.DecreaseResource();
    }

    /// <summary>Whether the counter of that kind is above 0; a kind without a counter counts 0.</summary>
    public bool CountControl(StackableType itemtype) => Counter(itemtype) is { } c && c.resourceAmount > 0;

    private UiStackableItems? Counter(StackableType type)
    {
        int i = (int)type;
        return (uint)i < (uint)resourcesList.Count && resourcesList[i].Alive() ? resourcesList[i] : null;
    }
}
