using Spotless.Engine;

namespace Spotless.Game.Template;

/// <summary>
/// One counter of a kind of carried item: its icon and a whole number. On the screen it is one of the
/// carrier's resource counters; on a pay-to-open point's world-space canvas it shows what an entry still
/// asks for, and its icon is where the items fly to. An empty counter hides.
/// </summary>
public sealed class UiStackableItems : Behaviour, IStackableCounter
{
    [NotCopied] public Stackable? stackableItem;
    public Image? icon;
    public int resourceAmount;
    public Text? counter;

    protected override void Start()
    {
        if (resourceAmount == 0) sceneObject.SetActive(false);
    }

    /// <summary>Becomes the carrier's counter of that kind and joins the resource manager's list.</summary>
    public void SetUI(Stackable item)
    {
        stackableItem = item;
        ShowIcon(item);
        var manager = ResourcesManager.Instance;
        if (manager.Alive()) manager.resourcesList.Add(this);
    }

    /// <summary>Becomes the counter of a point's cost entry, showing what it costs.</summary>
    public void SetOpenableUI(Stackable? item, Openable openableItem)
    {
        openableItem.UiStacableItem = this;
        stackableItem = item;
        resourceAmount = openableItem.cost;
        ShowIcon(item);
        Show(resourceAmount);
    }

    public void AddResource(int amounth)
    {
        resourceAmount += amounth;
        Show(resourceAmount);
        if (!sceneObject.activeSelf) sceneObject.SetActive(true);
    }

    public void DecreaseResource()
    {
        resourceAmount -= 1;
        Show(resourceAmount);
        if (resourceAmount == 0) sceneObject.SetActive(false);
    }

    // Counts change at every pick-up and hand-over: small ones show a string made once, so they allocate nothing.
    private static readonly string[] SmallNumbers = Enumerable.Range(0, 100).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    /// <summary>Shows <paramref name="value"/> as a whole number.</summary>
    public void Show(int value)
    {
        if (!counter.Alive()) return;
        if ((uint)value < (uint)SmallNumbers.Length) counter.text = SmallNumbers[value];
        else counter.SetValue(value, "F0");
    }

    /// <summary>
    /// Places counter <paramref name="index"/> of <paramref name="count"/> in a row (or a column), centred on
    /// its parent, one counter's size plus <paramref name="gap"/> apart. The UI has no layout groups.
    /// </summary>
    public static void PlaceInRow(SceneObject counter, int index, int count, bool vertical, float gap = 8f)
    {
        var rect = counter.GetComponent<UiRect>();
        if (!rect.Alive()) return;
        float offset = index - (count - 1) * 0.5f;
        rect.anchoredPosition = vertical
            ? new System.Numerics.Vector2(0f, offset * (rect.sizeDelta.Y + gap))
            : new System.Numerics.Vector2(offset * (rect.sizeDelta.X + gap), 0f);
    }

    private void ShowIcon(Stackable? item)
    {
        if (icon.Alive() && item is not null) icon.sprite = item.sprite;
    }
}
