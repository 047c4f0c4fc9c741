using System.Numerics;
using Spotless.Engine;

namespace Spotless.Game.Template;

/// <summary>
/// The carrier's stack of picked-up items. Its root ("TempRoot") is an object of its own rather than a child
/// of the carrier: it follows the anchor's position, pitch and roll but keeps the heading the anchor had when
/// the stack was made, so the load does not swing round when the carrier turns. Items are picked by walking
/// into them: the carrier's own collider meets the item's trigger.
/// </summary>
public sealed class PlayerStack : Behaviour
{
    /// <summary>The anchor the stack follows.</summary>
    public Transform? stackRoot;
    [NotCopied] public Transform? tempRoot;
    /// <summary>Child of <see cref="tempRoot"/>: its local position is the slot the next item goes to.</summary>
    [NotCopied] public Transform? topPos;
    /// <summary>The carried items, bottom first.</summary>
    public List<StackableObject> list = new(64); // sized for a tall stack, so picking items up never grows it

    protected override void Start()
    {
        var anchor = stackRoot.Alive() ? stackRoot : transform;
        var root = SceneObject.Create("TempRoot");
        root.transform.SetPositionAndRotation(anchor.position, anchor.rotation);
        tempRoot = root.transform;
        tempRoot.ReserveChildren(list.Capacity + 1); // every carried item and the top marker
        var top = SceneObject.Create("TopPosition", tempRoot);
        top.transform.SetLocalPositionAndRotation(Vector3.Zero, Quaternion.Identity);
        topPos = top.transform;
    }

    // After Update, so the stack follows where the carrier's movement left the anchor this frame.
    protected override void LateUpdate()
    {
        if (!tempRoot.Alive() || !stackRoot.Alive()) return;
        tempRoot.position = stackRoot.position;
        var a = stackRoot.eulerAngles;
        tempRoot.eulerAngles = new Vector3(a.X, tempRoot.eulerAngles.Y, a.Z);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.CompareTag(StackableObject.Tag)) return;
        var item = other.GetComponent<StackableObject>();
        if (!item.Alive() && other.transform.parent is { } p) item = p.sceneObject.GetComponent<StackableObject>();
        if (item.Alive() && !item.isCollect) item.Collect(this);
    }

    /// <summary>The first carried item of that kind, while its kind's counter is above 0; otherwise null.</summary>
    public StackableObject? ItemControl(StackableType itemtype)
    {
        var resources = ResourcesManager.Instance;
        if (!resources.Alive() || !resources.CountControl(itemtype)) return null;
        foreach (var item in list)
            if (item.Alive() && item.stackableType == itemtype) return item;
        return null;
    }

    /// <summary>Takes the item off the stack; the caller moves it on. The rest close up at once.</summary>
    public void GiveItem(StackableObject selectItem)
    {
        var resources = ResourcesManager.Instance;
        if (resources.Alive()) resources.DecreaseResource(selectItem);
        list.RemoveSame(selectItem);
        SetLayout();
    }

    /// <summary>Re-stacks the carried items from the bottom slot, at once; items still jumping keep their slot.</summary>
    public void SetLayout()
    {
        if (!topPos.Alive()) return;
        var slot = Vector3.Zero;
        foreach (var item in list)
        {
            if (!item.Alive()) continue;
            item.transform.localPosition = slot;
            slot += item.stackOffset;
        }
        topPos.localPosition = slot;
    }
}
