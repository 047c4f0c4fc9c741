using Spotless.Engine;

namespace Spotless.Game.Cleaning;

/// <summary>A cleaning effect holder on a bar model; bound to authored controls only.</summary>
public sealed class CleanBarActor : Behaviour
{
    public SceneObject? CleanParticleParent;

    public void SetCleanParticleActive(bool active)
    {
        if (CleanParticleParent.Alive()) CleanParticleParent.SetActive(active);
    }

    public void SetLevelBar(int level) { }
}
