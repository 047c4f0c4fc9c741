using System.Numerics;
using Ostrel;
using Spotless.Engine;

namespace Spotless.Game.Template;

/// <summary>
/// A pay-to-open point: while the carrier stands in its trigger volume it pulls one asked-for item off the
/// stack every <see cref="RequestInterval"/> seconds and flies it in; when every entry is paid it is
/// replaced by <see cref="openedTemplate"/>. A world-space counter per entry shows what is still owed.
/// </summary>
public sealed class OpenableItem : Behaviour
{
    public const string PlayerTag = "Player";
    public const float RequestInterval = 0.2f;
    public const float RemoveDelay = 0.1f;

    /// <summary>The price, in order of preference: requests walk it from the top.</summary>
    public List<Openable> costItems = new();
    public SceneObject? openedTemplate;
    /// <summary>Build the point's counters when it is created (the level has no editor to build them ahead).</summary>
    public bool updateCostUi;
    /// <summary>An authoring marker, removed when the point is created.</summary>
    public SceneObject? floor;
    public SceneObject? UiRoot;
    [NotCopied] public bool takeItemState;
    [NotCopied] public float lastTime;
    [NotCopied] public PlayerStack? player;
    [NotCopied] private bool _opened;
    [NotCopied] private SceneObject? _openedCopy;
    [NotCopied] private readonly List<Vorbel.Deformer.MeshDeformer> _dirt = new();

    /// <summary>Whether it has been paid and replaced.</summary>
    public bool isOpened => _opened;

    protected override void Awake()
    {
        if (floor.Alive()) Objects.Destroy(floor);
        foreach (var entry in costItems) entry.tempCost = entry.cost;
        if (updateCostUi) BuildCostUi();
        PrepareOpened();
        _remove ??= new RemoveRun(this);
    }

    // The opened object is made and woken with the point, then parked inactive: opening the point in play
    // only places and shows it (its dirt, colliders and effects are ready), so a payment allocates nothing.
    private void PrepareOpened()
    {
        if (openedTemplate is null) return;
        var copy = Objects.Instantiate(openedTemplate, transform.position, openedTemplate.transform.rotation);
        copy.GetComponentsInChildren(_dirt);
        foreach (var d in _dirt) d.PrepareCollider();
        _dirt.Clear();
        copy.SetActive(false);
        _openedCopy = copy;
    }

    protected override void OnDestroy()
    {
        // A point removed before it was paid takes its parked opened object with it.
        if (!_opened && _openedCopy.Alive()) Objects.Destroy(_openedCopy);
    }

    /// <summary>
    /// Replaces the counters under <see cref="UiRoot"/> with one per cost entry, copied from the panel
    /// manager's counter template.
    /// </summary>
    public void BuildCostUi()
    {
        updateCostUi = false;
        if (!UiRoot.Alive()) return;
        var root = UiRoot.transform;
        root.ClearChildren();
        var manager = UIMANAGER.Instance;
        if (!manager.Alive() || manager.resourceUiTemplate is null) return;
        var settings = manager.uiSettings;
        for (int i = 0; i < costItems.Count; i++)
        {
            var entry = costItems[i];
            var copy = Objects.Instantiate(manager.resourceUiTemplate, root);
            UiStackableItems.PlaceInRow(copy, i, costItems.Count, vertical: false);
            var ui = copy.GetComponentInChildren<UiStackableItems>(includeInactive: true);
            if (ui.Alive()) ui.SetOpenableUI(settings is null ? null : settings.GetStackableWithType(entry.stackableType), entry);
        }
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(PlayerTag)) return;
        takeItemState = true;
        player = other.GetComponent<PlayerStack>();
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.CompareTag(PlayerTag)) return;
        player = null;
        takeItemState = false;
    }

    protected override void Update()
    {
        if (!takeItemState || Time.time < lastTime + RequestInterval) return;
        lastTime = Time.time;
        RequestItem();
    }

    /// <summary>Pulls at most one asked-for item off the carrier's stack and flies it here.</summary>
    public void RequestItem()
    {
        var carrier = player;
        if (!carrier.Alive()) return;
        foreach (var entry in costItems)
        {
            if (entry.tempCost <= 0) continue;
            var item = carrier.ItemControl(entry.stackableType);
            if (!item.Alive()) continue;
            carrier.GiveItem(item);
            entry.tempCost -= 1;
            item.transform.SetParent(null, worldPositionStays: true);
            item.SetTargetOpenable(this, entry);
            return;
        }
    }

    /// <summary>Where an item of that kind flies to: the icon of its entry's counter, else the point itself.</summary>
    public Vector3 GetTargetPos(StackableType stackableType)
    {
        foreach (var entry in costItems)
        {
            if (entry.stackableType != stackableType) continue;
            var ui = entry.UiStacableItem;
            if (!ui.Alive() || !ui.icon.Alive()) break;
            var rect = ui.icon.GetComponent<UiRect>();
            var cam = Camera.main;
            return rect.Alive() && cam.Alive() ? rect.WorldPoint(cam, 0f) : ui.icon.transform.position;
        }
        return transform.position;
    }

    /// <summary>Opens the point once every entry is paid: its opened object takes its place.</summary>
    public void TotalCostControl()
    {
        foreach (var entry in costItems)
            if (entry.cost > 0) return;
        if (_opened) return;
        _opened = true;
        Audio.SoundManager.PointOpened();
        if (_openedCopy.Alive())
        {
            _openedCopy.transform.position = transform.position;
            _openedCopy.SetActive(true);
        }
        else if (openedTemplate is not null)
            Objects.Instantiate(openedTemplate, transform.position, openedTemplate.transform.rotation);
        StartRoutine((_remove ??= new RemoveRun(this)).Prepare());
    }

    // Made when the point wakes: the point's removal in play makes no routine.
    [NotCopied] private RemoveRun? _remove;

    private sealed class RemoveRun(OpenableItem owner) : KeptRoutine
    {
        protected override bool Step(int step, out Wait wait)
        {
            wait = Wait.Seconds(RemoveDelay);
            if (step == 0) return true;
            Objects.Destroy(owner.sceneObject);
            return false;
        }
    }
}
