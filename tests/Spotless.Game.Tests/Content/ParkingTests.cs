/*
 * Loads every build-list level into a host of its own, opens and then closes the store view, and
 * checks after each step that the player stands outside the tanker. AssertApart looks both objects
 * up in the running world, so it needs a loaded scene and a host that is still alive. FootprintOf
 * flattens the tanker to a rectangle on the ground, and the player is tested against that
 * rectangle as a point with a margin.
 */
using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Cleaning;
using Spotless.Game.Economy;
using Spotless.Game.Player;

namespace Spotless.Game.Tests.Content;

/// <summary>Where the store view parks the player and the tanker, in every build-list level: never one inside the other.</summary>
public class ParkingTests
{
    private const float Frame = 1f / 60f;
    private static readonly ContentLibrary Library = new(null, [typeof(MeshManager).Assembly]);

    public static TheoryData<string> Levels()
    {
        var data = new TheoryData<string>();
        foreach (var scene in Library.SceneFiles) data.Add(scene);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_store_view_parks_the_player_beside_the_tanker_and_closing_it_leaves_them_apart(string scene)
    {
        using var host = new GameHost(Library.SingleScene(scene));
        host.LoadScene(0);
        host.Tick(240, Frame); // past the start-up and the tutorial's first moves
        var store = Objects.FindFirst<StoreController>()!;
        store.StoreBtn(true);
        host.Tick(90, Frame);
        AssertApart("in the store view");
        store.StoreBtn(false);
        host.Tick(120, Frame);
        AssertApart("after the store closed");
    }

    private static void AssertApart(string when)
    {
        var player = Objects.FindFirst<PlayerController>()!.transform.position;
        var tanker = Objects.FindFirst<TankerController>()!;
        var (min, max) = FootprintOf(tanker.sceneObject);
        // Widens the rectangle on all four sides so the player's width counts, not just the
        // centre. With min.X at 2, a player at X = 1.8 still counts as inside, because 1.8 > 1.7,
        // provided Z overlaps too. The Y of min and max holds world Z.
        const float radius = 0.3f;
        bool inside = player.X > min.X - radius && player.X < max.X + radius && player.Z > min.Y - radius && player.Z < max.Y + radius;
        Assert.False(inside, $"{when} the player at ({player.X:0.00}, {player.Z:0.00}) stands inside the tanker ({min} to {max})");
    }

    // The tanker's own body: its solid, non-trigger colliders (the hose and the zones are not the tanker).
    private static (Vector2 Min, Vector2 Max) FootprintOf(SceneObject tanker)
    {
        // Inverted limits let the first accepted collider set both corners. If none is accepted
        // they stay inverted, and the assertion below fails; without it AssertApart would find
        // nobody inside and pass on an empty footprint.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in tanker.GetComponentsInChildren<Collider>())
        {
            if (c.isTrigger || !c.enabled || c.sceneObject.layer != Layers.NameToLayer("Tanker")) continue;
            var b = c.bounds;
            min = Vector2.Min(min, new Vector2(b.min.X, b.min.Z));
            max = Vector2.Max(max, new Vector2(b.max.X, b.max.Z));
        }
        Assert.True(min.X < max.X, "the tanker has no body collider");
        return (min, max);
    }
}
