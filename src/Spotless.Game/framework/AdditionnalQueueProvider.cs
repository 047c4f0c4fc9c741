using Ostrel;
using Spotless.Engine;

namespace Spotless.Game.Framework;

/// <summary>A queue provider whose templates are authored.</summary>
public sealed class AdditionnalQueueProvider : QueueProvider
{
    public List<SceneObject> addTemplateList = new();

    /// <summary>The authored list itself, not a copy.</summary>
    public override List<SceneObject> GetTemplates() => addTemplateList;
}
