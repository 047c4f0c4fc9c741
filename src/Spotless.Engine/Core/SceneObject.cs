namespace Spotless.Engine;

/// <summary>
/// A node of the scene: name, tag, layer, active flag, a <see cref="Transform"/> and components.
/// A scene object is either live (registered with a <see cref="GameWorld"/>, driven every frame) or a
/// detached template (built by the content loader or kept by <see cref="Resources"/>), which runs no hooks
/// until <see cref="GameWorld.Spawn"/> or <see cref="Objects.Instantiate(SceneObject)"/> makes a live copy.
/// </summary>
public sealed partial class SceneObject : EngineObject
{
    private string _name;
    private int _layer;
    internal readonly List<Component> components = new();

    internal GameWorld? world;
    internal bool activeSelfFlag = true;
    internal bool activeInHierarchyFlag;
    internal bool pendingDestroy;
    internal long sequence;        // load order among live objects
    internal int worldSlot = -1;   // index in the world's object list
    internal Scene scene;
    internal bool suspended;       // kept switched off while a scene file plays over its level (SceneDirector)

    public SceneObject(string name = "Object")
    {
        _name = name;
        transform = new Transform(this);
        components.Add(transform);
    }

    /// <summary>Creates a live, active object in the current world, as game code expects of "new object".</summary>
    public static SceneObject Create(string name, Transform? parent = null)
    {
        var obj = new SceneObject(name);
        var w = GameWorld.Require();
        if (parent is not null) obj.transform.SetParent(parent, false);
        else w.Spawn(obj);
        return obj;
    }

    public override string name { get => _name; set => _name = value ?? ""; }
    public string tag { get; set; } = "Untagged";

    /// <summary>Layer index 0–31; names come from <see cref="Layers"/>.</summary>
    public int layer
    {
        get => _layer;
        set { ArgumentOutOfRangeException.ThrowIfNegative(value); ArgumentOutOfRangeException.ThrowIfGreaterThan(value, 31); _layer = value; }
    }

    public Transform transform { get; }
    public bool activeSelf => activeSelfFlag;
    /// <summary>Active itself and every ancestor active. Always false for detached templates.</summary>
    public bool activeInHierarchy => activeInHierarchyFlag;
    public bool isLive => world is not null;
    public bool isPersistent => scene.IsPersistent;
    public Scene sceneInfo => scene;

    public bool CompareTag(string t) => tag == t;

    /// <summary>Path from the root, for messages ("Level/Street/Dirt 3").</summary>
    public string path
    {
        get
        {
            var p = transform.parent;
            return p is null ? _name : p.sceneObject.path + "/" + _name;
        }
    }

    public void SetActive(bool value)
    {
        if (activeSelfFlag == value) return;
        activeSelfFlag = value;
        world?.RefreshActivation(this);
    }

    internal void OnParentChanged()
    {
        var parentWorld = transform.parent?.sceneObject.world;
        if (world is null && parentWorld is not null)
        {
            parentWorld.Spawn(this, transform.parent!.sceneObject.scene, isChild: true);
            return;
        }
        if (world is not null && transform.parent is not null && parentWorld is null)
            throw new InvalidOperationException($"Cannot parent live object '{path}' under detached template '{transform.parent.sceneObject.path}'.");
        if (transform.parent is not null) scene = transform.parent.sceneObject.scene;
        world?.RefreshActivation(this);
    }

    internal void MarkDestroyedRecursive()
    {
        IsAlive = false;
        foreach (var c in components) c.MarkDestroyed();
        foreach (var child in transform.children) child.sceneObject.MarkDestroyedRecursive();
    }
}
