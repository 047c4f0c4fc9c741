using Spotless.Engine;

namespace Ostrel;

/// <summary>Provides a list of template objects; the base has none.</summary>
public class QueueProvider : Behaviour
{
    /// <summary>A new empty list on every call.</summary>
    public virtual List<SceneObject> GetTemplates() => new();
}
