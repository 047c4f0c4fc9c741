using Spotless.Engine;

namespace Ostrel;

/// <summary>The kit's component base: its own hooks, called from the engine's lifecycle.</summary>
public abstract class OstrelBehaviour : Behaviour
{
    protected sealed override void Awake() => OnAwake();
    protected sealed override void Start() => OnStart();
    protected sealed override void Update() => OnUpdate();

    protected virtual void OnAwake() { }
    protected virtual void OnStart() { }
    protected virtual void OnUpdate() { }
}
