/*
 * Checks how a machine picks its upgrade state, folds and unfolds, switches water and sizes its
 * bar. Each test opens a host first, because scene objects are created in its world, then builds a
 * machine with MachineFixture. Whatever the machine should read at its start is set before the
 * first tick; after that the test calls the machine directly and advances time in steps of 0.02 s.
 */
using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Cleaning;
using Spotless.Game.Flow;

namespace Spotless.Game.Tests.Cleaning;

public class MachineActorTests
{
    /// <summary>
    /// A hose value of 0 leaves the key out of the store altogether, so those tests run on the
    /// machine's default. The stored level is written before the host and its GameManager exist, so
    /// it is there for whoever reads it first.
    /// </summary>
    private static GameHost Host(int hoseValue = 0)
    {
        var prefs = new MemoryKeyValueStore();
        if (hoseValue != 0) prefs.SetInt("HoseValue", hoseValue);
        var content = new CodeContent().AddResource(WaterPoint.TemplateName, () => new SceneObject("Spray"));
        var host = new GameHost(content, new StoreSet(prefs, new MemorySaveFileStore()));
        SceneObject.Create("Game").AddComponent<GameManager>();
        return host;
    }

    [Theory]
    [InlineData(-2, 1)]
    [InlineData(0, 1)]
    [InlineData(1, 1)]
    [InlineData(2, 2)]
    [InlineData(3, 3)]
    [InlineData(9, 3)]
    public void Upgrade_level_is_clamped_to_the_states_and_shows_only_that_model(int level, int shown)
    {
        using var host = Host();
        var m = MachineFixture.Machine(states: 3);
        host.Tick(0.02f);
        m.SetUpgradeLevel(level, false);
        Assert.Equal(shown, m.SelectedMachineState!.level);
        // Levels count from 1 and the list from 0, so state i is visible only when i + 1 equals
        // the shown level. Level 9 with three states gives 3, and -2 gives 1.
        for (int i = 0; i < 3; i++) Assert.Equal(i + 1 == shown, m.machineStates[i].machineParent!.activeSelf);
        Assert.Same(m.machineStates[shown - 1].sphereBehaviour, m.sphereBehaviour);
        Assert.Same(m, m.sphereBehaviour!.Machine);
    }

    [Fact]
    public void Start_takes_the_placement_as_open_pose_shows_the_stored_level_and_unfolds()
    {
        using var host = Host(hoseValue: 2);
        var m = MachineFixture.Machine(states: 3);
        // The position must be set before the first tick, since that tick makes it the open pose.
        m.transform.localPosition = new Vector3(0f, 1f, 0.5f);
        host.Tick(0.02f);
        Assert.Equal(new Vector3(0f, 1f, 0.5f), m.openPos);
        Assert.Equal(2, m.SelectedMachineState!.level);
        Assert.True(m.CanVacum);
    }

    [Fact]
    public void Folding_flips_the_flag_at_once_and_moves_to_the_closed_pose_over_045_seconds()
    {
        using var host = Host();
        var m = MachineFixture.Machine(states: 1);
        m.closedPos = new Vector3(0f, -1f, 0f);
        m.closedRot = new Vector3(90f, 0f, 0f);
        host.Tick(0.02f);
        m.SetVacum(false);
        Assert.False(m.CanVacum);
        host.RunFor(0.2f, 0.02f);
        float partWay = m.transform.localPosition.Y;
        // The bounds are loose on purpose: after 0.2 of 0.45 s the machine must be under way but
        // not there, whatever easing the move uses.
        Assert.InRange(partWay, -0.99f, -0.1f);
        // Unfolding midway starts from where the machine is.
        m.SetVacum(true);
        Assert.True(m.CanVacum);
        host.Tick(0.02f);
        // One step after turning round, the height may not be below where the fold was
        // interrupted; a jump to the closed pose would fail here.
        Assert.InRange(m.transform.localPosition.Y, partWay, 0f);
        host.RunFor(0.5f, 0.02f);
        Assert.Equal(Vector3.Zero, m.transform.localPosition);
        m.SetVacum(false);
        // Thirty ticks make 0.6 s, longer than the 0.45 s move. If every repeated request
        // restarted the move, it would never reach -1.
        for (int i = 0; i < 30; i++) { m.SetVacum(false); host.Tick(0.02f); } // asked again every frame while full
        Assert.Equal(-1f, m.transform.localPosition.Y, 4);
    }

    [Fact]
    public void Only_the_selected_states_water_is_switched()
    {
        using var host = Host();
        var m = MachineFixture.Machine(states: 2);
        var points = new WaterPoint[2];
        for (int i = 0; i < 2; i++)
        {
            // Each water point hangs under its own state's model, so the second one stays inactive
            // until level 2 is shown.
            points[i] = SceneObject.Create($"Water {i}", m.machineStates[i].machineParent!.transform).AddComponent<WaterPoint>();
            m.machineStates[i].waterPoints.Add(points[i]);
        }
        host.Tick(0.02f);
        m.SetUpgradeLevel(2, false); // a spray point makes its effects once its model is first shown
        host.Tick(0.02f);
        m.SetUpgradeLevel(1, false);
        Assert.All(points, p => Assert.Equal(2, p.waterParticles.Count));
        Assert.Equal(new Vector3(0f, -0.1f, 0.75f), points[1].waterParticles[0].transform.localPosition);

        m.SetVacum(false);
        Assert.All(points[0].waterParticles, w => Assert.False(w.activeSelf));
        // The second model is hidden by now, but activeSelf reports an object's own flag and
        // ignores its parents, so true means that folding left this state's water alone.
        Assert.All(points[1].waterParticles, w => Assert.True(w.activeSelf));
        m.SetVacum(true);
        Assert.All(points[0].waterParticles, w => Assert.True(w.activeSelf));
    }

    [Fact]
    public void Bar_follows_the_store_level_and_the_machine_length_whichever_comes_first()
    {
        using var host = Host();
        var m = MachineFixture.Machine(states: 2, barLevels: [1, 2]);
        var bar1 = m.barControllers[0];
        var bar2 = m.barControllers[1];
        host.Tick(0.02f);

        m.SetBarLevel(2);
        Assert.False(bar1.sceneObject.activeSelf);
        Assert.True(bar2.sceneObject.activeSelf);
        host.RunFor(0.2f, 0.02f);
        Assert.Equal(1.5f, bar2.barModel!.localScale.Z, 4); // state 1's length

        m.SetUpgradeLevel(2, false);
        host.RunFor(0.2f, 0.02f);
        // The fixture gives state i a length of 1.5 × i, so moving to state 2 stretches the bar
        // already selected from 1.5 to 3 without another SetBarLevel call.
        Assert.Equal(3f, bar2.barModel.localScale.Z, 4);

        m.SetBarLevel(7); // no such model: the previous one stays and gets its length again
        Assert.Same(bar2, m.selectedBar);
        Assert.True(bar2.sceneObject.activeSelf);
        Assert.False(bar1.sceneObject.activeSelf);
    }

    [Fact]
    public void Counts_and_tanker_questions_are_forwarded_and_absent_tanker_answers_empty()
    {
        using var host = Host();
        var m = MachineFixture.Machine(states: 1);
        host.Tick(0.02f);
        // No TankerController exists in this scene, so the call has nobody to reach and must
        // simply pass without throwing.
        m.SetValue(5);
        Assert.False(m.IsFull());
        Assert.Equal(0f, m.GetTankerValue());
    }
}
