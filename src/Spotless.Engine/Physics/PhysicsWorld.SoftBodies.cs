namespace Spotless.Engine;

public sealed partial class PhysicsWorld
{
    private readonly List<SoftActor> _softActors = new();

    internal int softActorCount => _softActors.Count;

    internal void Register(SoftActor a)
    {
        if (a.softSlot >= 0) return;
        a.softSlot = _softActors.Count;
        _softActors.Add(a);
    }

    internal void Unregister(SoftActor a)
    {
        int i = a.softSlot;
        if (i < 0) return;
        a.Unload(_jw);
        int last = _softActors.Count - 1;
        _softActors[i] = _softActors[last];
        _softActors[i].softSlot = i;
        _softActors.RemoveAt(last);
        a.softSlot = -1;
    }

    /// <summary>
    /// Builds newly joined actors, puts those far from their wake target and out of sight to sleep (or wakes them);
    /// pinned particles of the awake ones go to where their anchors are now, before the solver runs.
    /// </summary>
    private void PrepareSoftBodies(float dt)
    {
        if (_softActors.Count == 0) return;
        var view = _world.Rendering.mainCamera;
        for (int i = 0; i < _softActors.Count; i++)
        {
            var a = _softActors[i];
            // Built at the first step after joining, so values set right after AddComponent are in.
            if (!a.isBuilt) a.Load(_jw);
            a.UpdateWake(view);
            if (a.isLoaded) a.BeforeStep(dt);
        }
    }

    /// <summary>Collider pushes and the readable particle state, after the solver ran.</summary>
    private void FinishSoftBodies(float dt)
    {
        for (int i = 0; i < _softActors.Count; i++)
            if (_softActors[i].isLoaded) _softActors[i].AfterStep(dt);
    }
}
