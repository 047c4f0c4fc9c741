/*
 * Checks the tanker's capacity, filling, draining, parking and models in a small level. The nested
 * Level class builds a host with stored preferences, optional dirt, a mesh manager, a game
 * manager, a machine and a tanker, then runs one frame so that the tests start from an initialised
 * scene. Capacity follows from the dirt's vertex count and the capacity level, which arrives from
 * the preferences or through GameManager.UpdateCapacity. SetTanker adds to the amount, a full
 * tanker stops the machine's vacuuming, and GetTankerValue drains it over time and lets the
 * machine work again.
 */
using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Cleaning;
using Spotless.Game.Economy;
using Spotless.Game.Flow;
using Spotless.Game.Tests.Cleaning;

namespace Spotless.Game.Tests.Economy;

public class TankerControllerTests
{
    /// <summary>
    /// Owns the host, so each test holds it in a using declaration to end the level with the test.
    /// </summary>
    private sealed class Level : IDisposable
    {
        public GameHost Host { get; }
        public MemoryKeyValueStore Prefs { get; } = new();
        public GameManager Game { get; }
        public MachineActor Machine { get; }
        public TankerController Tanker { get; }
        public SceneObject Full { get; }

        // Dirt of 100 vertices over the default fill count 2: a base capacity of 50. Without dirt (a bonus
        // level) the base capacity is 0.
        public Level(int capacityLevel = 0, float addCapacity = 10f, bool dirt = true)
        {
            // The level has to be stored before the components start; level 0 leaves the key
            // absent, as on a fresh install.
            if (capacityLevel > 0) Prefs.SetInt("CapacityValue", capacityLevel);
            Host = new GameHost(stores: new StoreSet(Prefs, new MemorySaveFileStore()));
            if (dirt) DirtFixture.Dirt(DirtMeshes.Grid(10, 10, 0.1f));
            SceneObject.Create("Meshes").AddComponent<MeshManager>();
            Game = SceneObject.Create("Game").AddComponent<GameManager>();
            Machine = MachineFixture.Machine(states: 1);
            var o = SceneObject.Create("Tanker");
            // Without gravity the tanker stays where a test puts it, which the parking test relies
            // on when it compares exact positions.
            o.AddComponent<Rigidbody>().useGravity = false;
            Tanker = o.AddComponent<TankerController>();
            Tanker.machineActor = Machine;
            Tanker._tankerAddCapacity = addCapacity;
            Full = SceneObject.Create("Full effect");
            Tanker.fullParticle = Full;
            // Runs the components' first frame, so capacity and links are set up before a test
            // looks at them.
            Host.Tick(0.02f);
        }

        public void Dispose() => Host.Dispose();
    }

    /// <summary>
    /// Capacity is base + (level - 1) × 10, so with base 50 level 0 gives 40 and level 3 gives 70.
    /// The displayed value is 100 + 20 × level whatever the dirt, so level 3 gives 160.
    /// </summary>
    [Theory]
    [InlineData(0, true, 40f, 100f)]
    [InlineData(1, true, 50f, 120f)]
    [InlineData(3, true, 70f, 160f)]
    [InlineData(1, false, 0f, 120f)]  // no dirt, no capacity: never full, and an empty gauge rather than NaN
    [InlineData(0, false, -10f, 100f)]
    public void Capacity_is_one_step_below_the_base_at_level_0_and_one_step_more_per_level(int level, bool dirt, float capacity, float display)
    {
        using var l = new Level(level, dirt: dirt);
        var water = l.Tanker.meshGlass = l.Tanker.sceneObject.AddComponent<SkinnedMeshRenderer>();
        water.sharedMesh = DirtMeshes.Grid(2, 2, 1f);
        // The test reads weight 0, so the mesh needs one blend shape; its deltas are all zero
        // because only the weight matters.
        water.sharedMesh.AddBlendShape(new BlendShape("Fill", new Vector3[water.sharedMesh.vertexCount]));
        // The constructor's frame ran before the glass was attached, so another is needed for the
        // tanker to update it.
        l.Host.Tick(0.02f);
        Assert.Equal(capacity, l.Tanker.TotalCapacity);
        Assert.Equal(display, l.Tanker.TankerSliderCapacity);
        Assert.Same(l.Tanker, l.Machine.tankerController);
        Assert.False(l.Full.activeSelf);
        Assert.True(l.Machine.CanVacum);
        // What the gauge shows and the coin count is made of, and the glass.
        Assert.Equal(0f, l.Tanker.GetTankerFullValue());
        Assert.Equal(0f, l.Tanker.sliderAmountTanker);
        Assert.Equal(0f, water.GetBlendShapeWeight(0));
    }

    [Fact]
    public void A_capacity_purchase_reaches_the_tanker_through_the_game_state()
    {
        using var l = new Level();
        // No frame runs after this call, so the new capacity must arrive at once: 50 + 2 × 10 =
        // 70.
        l.Game.UpdateCapacity(3);
        Assert.Equal(70f, l.Tanker.TotalCapacity);
        Assert.Equal(160f, l.Tanker.TankerSliderCapacity);
    }

    [Fact]
    public void An_add_below_capacity_is_taken_whole_and_the_next_one_triggers_the_full_reaction()
    {
        using var l = new Level(1); // capacity 50
        // 49.5 is still below 50, so the following 3 is accepted whole and overshoots to 52.5; the
        // fill is 52.5 / 50 = 1.05 and is not capped at 1.
        l.Tanker.SetTanker(49.5f);
        l.Tanker.SetTanker(3f);
        Assert.Equal(52.5f, l.Tanker._amountTanker);
        Assert.Equal(1.05f, l.Tanker.GetTankerFullValue());
        Assert.Equal(1.05f, l.Tanker.sliderAmountTanker);
        Assert.True(l.Machine.CanVacum);

        // The amount is already past capacity, so this add is refused and stops the machine
        // instead.
        l.Tanker.SetTanker(1f);
        Assert.Equal(52.5f, l.Tanker._amountTanker);
        Assert.False(l.Machine.CanVacum);
        Assert.True(l.Full.activeSelf);
        Assert.Equal(52.5f, l.Tanker.GetPercentValue());
    }

    [Fact]
    public void On_a_level_without_dirt_the_empty_tanker_never_counts_as_full()
    {
        // A bonus level: no dirt, so no capacity; the machine must stay out for the pickups.
        using var l = new Level(1, dirt: false);
        Assert.Equal(0f, l.Tanker.TotalCapacity);
        // Amount 0 equals capacity 0, so a plain comparison in the frame check would report a full
        // tanker; ten frames give it the chance.
        l.Host.Tick(10, 0.02f);
        Assert.True(l.Machine.CanVacum);
        Assert.False(l.Full.activeSelf);
    }

    [Fact]
    public void The_frame_check_alone_notices_a_full_tanker()
    {
        using var l = new Level(1);
        // Exactly the capacity. The add itself does not stop the machine; the next frame does,
        // without a further add.
        l.Tanker.SetTanker(50f);
        Assert.True(l.Machine.CanVacum);
        l.Host.Tick(0.02f);
        Assert.False(l.Machine.CanVacum);
    }

    [Fact]
    public void A_drain_returns_the_amount_at_once_and_empties_over_one_second_then_unfolds_the_machine()
    {
        using var l = new Level(1);
        l.Tanker.SetTanker(37f);
        // True at 37 of 50 and false at 0 below, so IsFull does not mean that the capacity is
        // reached.
        Assert.True(l.Tanker.IsFull());
        // 37 does not fill the tanker, so the stopped machine and the full effect are set by hand
        // to give the end of the drain something to undo.
        l.Machine.SetVacum(false);
        l.Full.SetActive(true);

        Assert.Equal(37f, l.Tanker.GetTankerValue());
        Assert.Equal(0f, l.Tanker.GetPercentValue());
        // Halfway through the second about 18.5 of the 37 should be left; the range allows for
        // frame steps.
        l.Host.RunFor(0.5f, 0.02f);
        Assert.InRange(l.Tanker._amountTanker, 15f, 22f);
        // The frame's add of 0 follows the drain, one frame behind it (the drain steps after Update).
        Assert.InRange(l.Tanker.GetPercentValue(), l.Tanker._amountTanker, l.Tanker._amountTanker + 37f * 0.02f + 1e-3f);
        Assert.False(l.Machine.CanVacum);

        // Brings the total to 1.05 s, just past the end of the drain.
        l.Host.RunFor(0.55f, 0.02f);
        Assert.Equal(0f, l.Tanker._amountTanker);
        Assert.False(l.Tanker.IsFull());
        Assert.True(l.Machine.CanVacum);
        Assert.False(l.Full.activeSelf);
    }

    [Fact]
    public void Parking_off_never_moves_or_turns_the_tanker_and_parking_on_makes_it_kinematic()
    {
        using var l = new Level();
        var t = l.Tanker.transform;
        t.position = new Vector3(1f, 0f, 1f);
        // With the flag off the target is ignored and the body stays under physics.
        l.Tanker.MoveTarget(new Vector3(5f, 0f, 5f), false);
        l.Host.RunFor(0.5f, 0.02f);
        Assert.Equal(new Vector3(1f, 0f, 1f), t.position);
        Assert.Equal(Quaternion.Identity, t.rotation);
        Assert.False(l.Tanker.GetComponent<Rigidbody>()!.isKinematic);

        // The overload with a second point still parks at the first one, (5, 0, 5).
        l.Tanker.MoveTarget(new Vector3(5f, 0f, 5f), new Vector3(5f, 0f, 20f), true);
        Assert.True(l.Tanker.GetComponent<Rigidbody>()!.isKinematic);
        l.Host.RunFor(0.5f, 0.02f);
        Assert.True(Vector3.Distance(new Vector3(5f, 0f, 5f), t.position) < 1e-3f);
    }

    [Fact]
    public void Tanker_models_switch_by_store_level_and_an_unknown_level_keeps_the_previous()
    {
        using var l = new Level();
        var models = new TankerUpgrade[2];
        for (int i = 0; i < 2; i++)
        {
            var o = SceneObject.Create($"Tank {i + 1}", l.Tanker.transform);
            models[i] = o.AddComponent<TankerUpgrade>();
            models[i]._level = i + 1;
            models[i].waterMesh = SceneObject.Create("Water", o.transform).AddComponent<SkinnedMeshRenderer>();
            l.Tanker.tankerUpgrades.Add(models[i]);
        }
        l.Tanker.SetTankerUpgrade(2);
        Assert.Same(models[1], l.Tanker.selectedTanker);
        Assert.Same(models[1].waterMesh, l.Tanker.meshGlass);
        Assert.False(models[0].sceneObject.activeSelf);
        // Only levels 1 and 2 have a model, so level 4 finds none and the level 2 model must stay
        // selected and visible.
        l.Tanker.SetTankerUpgrade(4);
        Assert.Same(models[1], l.Tanker.selectedTanker);
        Assert.True(models[1].sceneObject.activeSelf);
    }

    /// <summary>
    /// The expected height is 1 + 0.1 × level, with the level capped at 6: level 2 gives 1.2, and 6
    /// and 9 both give 1.6. With isUpgrade off the height stays 1.
    /// </summary>
    [Theory]
    [InlineData(true, 9, 1.6f)]   // clamped: level 9 looks like level 6
    [InlineData(true, 6, 1.6f)]
    [InlineData(true, 2, 1.2f)]
    [InlineData(false, 9, 1f)]
    public void Model_heights_grow_with_the_capacity_level_up_to_6(bool isUpgrade, int level, float glassY)
    {
        using var l = new Level();
        var o = SceneObject.Create("Tank", l.Tanker.transform);
        var glass = SceneObject.Create("Glass", o.transform);
        var water = SceneObject.Create("Water", o.transform);
        var model = o.AddComponent<TankerUpgrade>();
        model.glassModel = glass;
        model.waterModel = water;
        model.addScaleGlass = 0.1f;
        model.addScaleWater = 0.05f;
        model.isUpgrade = isUpgrade;
        l.Host.Tick(0.02f);
        l.Game.UpdateCapacity(level);
        // The new height is read only after half a second and to four decimals; the width must not
        // change at all.
        l.Host.RunFor(0.5f, 0.02f);
        Assert.Equal(glassY, glass.transform.localScale.Y, 4);
        Assert.Equal(1f, glass.transform.localScale.X);
    }
}
