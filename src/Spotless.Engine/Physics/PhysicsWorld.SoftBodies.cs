namespace Spotless.Engine;

public sealed partial class PhysicsWorld
{
    private readonly List<SoftActor> _softActors = new();

    internal int softActorCount => _softActors.Count;

    internal void Register(SoftActor a)
    {
        if (a.softSlot >= 0) { a.SetParked(false); return; } // switched on again: it wakes at the next step
        a.softSlot = _softActors.Count;
        _softActors.Add(a);
    }

    /// <summary>Switched off: asleep and not stepped until it is switched on again, but still built.</summary>
    internal void Park(SoftActor a)
    {
        if (a.softSlot >= 0) a.SetParked(true);
    }

    /// <summary>
    /// Builds the actors of a level just spawned, with their meshes, so that none is built later in play (one
    /// that starts hidden and shows itself after a moment stays built while hidden).
    /// </summary>
    internal void BuildSoftBodies()
    {
        for (int i = 0; i < _softActors.Count; i++)
        {
            var a = _softActors[i];
            if (a.isBuilt || a.isParked) continue;
            a.Load(_jw);
            a.RefreshMesh();
        }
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
            if (!a.isBuilt)
            {
                if (a.isParked) continue;
                a.Load(_jw);
            }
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
