using Spotless.Engine;

namespace Spotless.Game.Flow;

/// <summary>
/// Keeps the app's one start-up object alive across level loads. A copy in a later scene (every level may
/// carry one, so any level can be the first) destroys its own object as soon as it is created.
/// </summary>
public sealed class Intro : Behaviour
{
    private static readonly PerWorld<Intro> _instance = new();

    /// <summary>The current world's start-up object.</summary>
    public static Intro? instance { get => _instance.Value; set => _instance.Value = value; }

    protected override void Awake()
    {
        if (instance.Alive() && !ReferenceEquals(instance, this))
        {
            Objects.Destroy(sceneObject);
            return;
        }
        instance = this;
        Objects.DontDestroyOnLoad(sceneObject);
    }
}
