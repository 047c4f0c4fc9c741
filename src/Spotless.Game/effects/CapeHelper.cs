using Spotless.Engine;

namespace Spotless.Game.Effects;

/// <summary>
/// Adds sphere and capsule colliders to a cloth at run time. It keeps its own copy of the cloth's collider set,
/// taken when it is created, and hands the whole list over after each addition, so colliders that reached the
/// cloth some other way in between are dropped then.
/// </summary>
public sealed class CapeHelper : Behaviour
{
    public ClothActor? capeSim;
    private List<ClothSpherePair> sphereColliderPairs = new();

    internal IReadOnlyList<ClothSpherePair> Pairs => sphereColliderPairs;

    protected override void Awake()
    {
        sphereColliderPairs = capeSim.Alive() ? new List<ClothSpherePair>(capeSim!.sphereColliderPairs) : new();
    }

    public void AddSphereCollider(SphereCollider sphere)
    {
        sphereColliderPairs.Add(new ClothSpherePair(sphere));
        capeSim?.SetSphereColliderPairs(sphereColliderPairs);
    }

    public void AddCapsuleCollider(SphereCollider sphereA, SphereCollider sphereB)
    {
        sphereColliderPairs.Add(new ClothSpherePair(sphereA, sphereB));
        capeSim?.SetSphereColliderPairs(sphereColliderPairs);
    }
}
