/*
 * Checks how CapeHelper keeps a cloth's collider pairs. The helper starts from the spheres
 * authored on the cloth, appends whatever is added, and passes its whole list to the ClothActor
 * each time. Its object stays inactive until capeSim is set, so the helper wakes with its cloth
 * already known.
 */
using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Effects;

namespace Spotless.Game.Tests.Effects;

public class CapeHelperTests
{
    private static SphereCollider Ball(string name)
    {
        var o = SceneObject.Create(name);
        return o.AddComponent<SphereCollider>();
    }

    [Fact]
    public void Additions_hand_the_whole_list_over_keeping_duplicates_and_dropping_sets_made_elsewhere()
    {
        using var host = new GameHost();
        var o = SceneObject.Create("Cloth");
        var cloth = o.AddComponent<ClothActor>();
        SphereCollider authored = Ball("Authored"), a = Ball("A"), b = Ball("B"), stray = Ball("Stray");
        cloth.sphereColliders.Add(new ClothSpherePair(authored));
        var helperObj = SceneObject.Create("Helper");
        helperObj.SetActive(false);
        var helper = helperObj.AddComponent<CapeHelper>();
        helper.capeSim = cloth;
        helperObj.SetActive(true);

        helper.AddSphereCollider(a);
        helper.AddSphereCollider(a);
        Assert.Equal(new[] { new ClothSpherePair(authored), new ClothSpherePair(a), new ClothSpherePair(a) }, cloth.sphereColliderPairs);

        // Replaces the cloth's pairs without telling the helper. The next addition writes the
        // helper's own list over them, so stray vanishes while both entries for a survive.
        cloth.SetSphereColliderPairs(new[] { new ClothSpherePair(stray) });
        helper.AddCapsuleCollider(a, b);
        Assert.Equal(new[] { new ClothSpherePair(authored), new ClothSpherePair(a), new ClothSpherePair(a), new ClothSpherePair(a, b) },
            cloth.sphereColliderPairs);
        Assert.NotSame(helper.Pairs, cloth.sphereColliderPairs);
    }
}
