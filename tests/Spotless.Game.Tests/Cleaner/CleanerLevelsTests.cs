using System.Numerics;
using Spotless.Engine;

namespace Spotless.Game.Tests.Cleaner;

/// <summary>Each machine level and each tank model of the prefabs, in the bench scene.</summary>
public class CleanerLevelsTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_machine_level_shows_its_own_model_whose_nozzle_reaches_the_street_and_cleans(int level)
    {
        using var s = new CleanerScene(prefs => prefs.SetInt("HoseValue", level));
        s.HoldCarrier();
        var state = s.Machine.SelectedMachineState!;
        Assert.Equal(level, state.level);
        Assert.Equal($"State {level}", state.machineParent!.name);
        Assert.Single(s.Machine.machineStates, m => m.machineParent!.activeSelf);
        var nozzle = s.Nozzle;
        Assert.Same(state.sphereBehaviour, nozzle);
        // Mesh contacts need the nozzle on its own kinematic body, on the layer that meets the dirt.
        var body = nozzle.GetComponent<Rigidbody>()!;
        Assert.True(body.isKinematic);
        Assert.Equal("Nozzle", Layers.LayerToName(nozzle.sceneObject.layer));
        var sphere = nozzle.GetComponent<SphereCollider>()!;
        float bottom = nozzle.transform.position.Y - sphere.radius;
        Assert.InRange(bottom, -0.05f, 0.02f); // touches dirt lying on the street, not the air above it
        // The wand reaches from the grip to this level's floor head.
        s.Wait(0.2f);
        Assert.Equal(state.barScale, s.Machine.selectedBar!.barModel!.localScale.Z, 4);
        Assert.All(state.waterPoints, w => Assert.Single(w.waterParticles, p => p.activeSelf));

        s.WalkTo(new Vector3(-1f, 0f, 4f), 2.5f);
        Assert.True(s.Tanker._amountTanker > 300, $"level {level} collected {s.Tanker._amountTanker}");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Every_tank_model_shows_the_fill_as_water_rising_in_its_glass(int level)
    {
        using var s = new CleanerScene();
        s.HoldCarrier();
        s.Tanker.SetTankerUpgrade(level);
        var model = s.Tanker.selectedTanker!;
        Assert.Equal(level, model.Level);
        Assert.Single(s.Tanker.tankerUpgrades, t => t.sceneObject.activeSelf);
        var water = s.Tanker.meshGlass!;
        Assert.Same(model.waterMesh, water);
        float Height() { s.Host.Tick(CleanerScene.Frame); var b = water.renderMesh!.bounds; return b.max.Y - b.min.Y; }
        var glass = model.glassModel!.GetComponent<MeshFilter>()!.sharedMesh!.bounds;

        float empty = Height();
        s.Tanker._amountTanker = s.Tanker.TotalCapacity * 0.5f;
        float half = Height();
        s.Tanker._amountTanker = s.Tanker.TotalCapacity;
        float full = Height();

        Assert.Equal(100f, water.GetBlendShapeWeight(0)); // full weight at capacity
        Assert.True(empty < 0.05f, $"an empty tank shows {empty} of water");
        Assert.InRange(half, full * 0.45f, full * 0.6f);
        Assert.InRange(full, (glass.max.Y - glass.min.Y) * 0.7f, glass.max.Y - glass.min.Y); // near the top, never through it
    }

    [Fact]
    public void The_hose_colliders_are_on_a_layer_that_meets_neither_the_street_nor_the_player()
    {
        using var s = new CleanerScene();
        var holder = s.Hose.hoseCapeColliderHolder!;
        Assert.Equal(10, holder.childCount);
        var layers = s.Host.World.Physics.Layers;
        int hose = layers.NameToLayer("Hose");
        for (int i = 0; i < holder.childCount; i++)
        {
            var c = holder.GetChild(i);
            Assert.Equal(hose, c.sceneObject.layer);
            Assert.Equal(0.065f * 1.5f, c.GetComponent<SphereCollider>()!.radius, 5);
        }
        foreach (var other in new[] { "Default", "Player", "Dirt", "Nozzle", "Tanker" })
            Assert.True(layers.GetIgnoreLayerCollision(hose, layers.NameToLayer(other)), other);
        // The nozzle meets the dirt but neither its carrier nor the tanker it might sweep past.
        int nozzle = layers.NameToLayer("Nozzle");
        Assert.False(layers.GetIgnoreLayerCollision(nozzle, layers.NameToLayer("Dirt")));
        Assert.True(layers.GetIgnoreLayerCollision(nozzle, layers.NameToLayer("Player")));
        Assert.True(layers.GetIgnoreLayerCollision(nozzle, layers.NameToLayer("Tanker")));
    }
}
