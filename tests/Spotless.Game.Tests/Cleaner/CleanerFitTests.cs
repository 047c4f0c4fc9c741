using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Player;

namespace Spotless.Game.Tests.Cleaner;

/// <summary>The machine worn by the real cleaner: it must sit on the figure so that the walk sets the floor head down.</summary>
public class CleanerFitTests
{
    [Fact]
    public void On_the_cleaner_the_floor_head_hovers_while_standing_and_cleans_while_walking()
    {
        using var s = new CleanerScene(file: CleanerScene.WithCleaner);
        var animator = s.Carrier.GetComponent<Animator>()!;
        var head = s.Machine.SelectedMachineState!.machineParent!.transform.Find("Head")!;
        var headMesh = head.GetComponent<MeshFilter>()!.sharedMesh!;
        float HeadBottom() => headMesh.bounds.Transformed(head.localToWorldMatrix).min.Y;
        void Pose(float speed) { animator.SetFloat(PlayerMovement.SpeedParameter, speed); animator.SetBool(PAnimationController.game, true); }

        // Standing off the dirt: the head floats just above the street, the nozzle clear of it.
        s.Carrier.position = new Vector3(-1f, 0f, -1.5f);
        for (int i = 0; i < 60; i++) { Pose(0f); s.Host.Tick(CleanerScene.Frame); }
        Assert.InRange(HeadBottom(), 0.02f, 0.15f);

        // Walking over the mud: the lean sets the head down without burying it, and the nozzle cleans.
        float lowest = float.MaxValue;
        s.WalkTo(new Vector3(-1f, 0f, 4.6f), 2.5f, () => { Pose(1f); lowest = MathF.Min(lowest, HeadBottom()); });
        Assert.InRange(lowest, -0.1f, 0.03f);
        Assert.True(s.Tanker._amountTanker > 300, $"collected {s.Tanker._amountTanker}");
        Assert.Same(s.Machine, s.Carrier.GetComponent<PlayerController>()!.machineActor);
    }
}
