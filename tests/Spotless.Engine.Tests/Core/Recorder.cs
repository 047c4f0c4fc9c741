/*
 * Makes hook order visible to tests: Make builds an object with a Recorder, and objects given the
 * same list show their order relative to each other. The object is detached, so no hook runs
 * before log is assigned; the caller spawns it, or the parent it hangs under.
 */
using Spotless.Engine;

namespace Spotless.Engine.Tests.Core;

/// <summary>A behaviour that writes every hook it receives into a shared list, as "name:Hook".</summary>
internal sealed class Recorder : Behaviour
{
    public List<string>? log;
    public Action<Recorder>? onUpdate;

    private void Add(string hook) => log?.Add($"{name}:{hook}");
    protected override void Awake() => Add("Awake");
    protected override void OnEnable() => Add("OnEnable");
    protected override void Start() => Add("Start");
    /// <summary>
    /// The entry is written before the callback, so whatever the callback causes is logged after
    /// this Update.
    /// </summary>
    protected override void Update() { Add("Update"); onUpdate?.Invoke(this); }
    protected override void LateUpdate() => Add("LateUpdate");
    protected override void FixedUpdate() => Add("FixedUpdate");
    protected override void OnDisable() => Add("OnDisable");
    protected override void OnDestroy() => Add("OnDestroy");
}

internal static class TestScenes
{
    public static (SceneObject Obj, Recorder Rec) Make(string name, List<string> log, SceneObject? parent = null)
    {
        var o = new SceneObject(name);
        var r = o.AddComponent<Recorder>();
        r.log = log;
        if (parent is not null) o.transform.SetParent(parent.transform, false);
        return (o, r);
    }
}
