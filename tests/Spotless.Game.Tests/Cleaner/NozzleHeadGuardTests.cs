using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Cleaning;

namespace Spotless.Game.Tests.Cleaner;

/// <summary>The shown floor head stays out of a prop beside, ahead of or under it, while the cleaning nozzle stays put.</summary>
public class NozzleHeadGuardTests
{
    public static TheoryData<string, Vector3, Vector3> Props() => new()
    {
        // name, box centre relative to the head's middle (cleaner's right, up, ahead), box size
        { "a hedge beside the head", new Vector3(0.75f, 0.3f, 0f), new Vector3(1f, 0.9f, 0.8f) },
        { "a car ahead of the head", new Vector3(0f, 0.6f, 1.1f), new Vector3(4.1f, 1.5f, 1.9f) },
        { "a kerb step under the head's front", new Vector3(0f, -0.06f, 0.45f), new Vector3(2f, 0.3f, 1f) },
    };

    [Theory]
    [MemberData(nameof(Props))]
    public void The_head_is_drawn_outside_the_prop_and_the_nozzle_does_not_move(string prop, Vector3 at, Vector3 size)
    {
        using var scene = new CleanerScene(file: CleanerScene.WithCleaner);
        scene.Wait(0.5f);
        var head = HeadOf(scene.Machine);
        var nozzleBefore = scene.Nozzle.transform.position;
        var frame = scene.Carrier;
        var centre = Middle(head) + frame.right * at.X + Vector3.UnitY * at.Y + frame.forward * at.Z;
        var box = SceneObject.Create("Prop");
        box.transform.SetPositionAndRotation(centre, frame.rotation);
        box.AddComponent<BoxCollider>().size = size;
        // Before the guard has seen it the head sinks in: the stage really puts the prop where the head is.
        Assert.True(PointsInside(head, box) > 0, $"{prop}: the stage does not reach the head");

        scene.Wait(0.2f);
        Assert.True(PointsInside(head, box) == 0, $"{prop}: {PointsInside(head, box)} points of the head inside it");
        Assert.True(Vector3.Distance(nozzleBefore, scene.Nozzle.transform.position) < 1e-3f, $"{prop}: the nozzle moved to {scene.Nozzle.transform.position}");

        // Taken away, the head eases back to its place.
        Objects.Destroy(box);
        scene.Wait(0.6f);
        Assert.True(Objects.FindFirst<NozzleHeadGuard>()!.offset.Length() < 0.01f, $"{prop}: the head stayed off by {Objects.FindFirst<NozzleHeadGuard>()!.offset}");
    }

    private static MeshFilter HeadOf(MachineActor machine) => machine.SelectedMachineState!.machineParent!.transform.Find("Head")!.GetComponent<MeshFilter>()!;

    private static Vector3 Middle(MeshFilter head) => head.transform.TransformPoint(head.sharedMesh!.bounds.center);

    // Vertices of the head's mesh inside the box, shrunk by a centimetre so a head resting on its face counts as out.
    private static int PointsInside(MeshFilter head, SceneObject box)
    {
        var collider = box.GetComponent<BoxCollider>()!;
        var toBox = head.transform.localToWorldMatrix * box.transform.worldToLocalMatrix;
        var half = collider.size / 2f - new Vector3(0.01f);
        int n = 0;
        foreach (var v in head.sharedMesh!.Vertices)
        {
            var l = Vector3.Transform(v, toBox) - collider.center;
            if (MathF.Abs(l.X) < half.X && MathF.Abs(l.Y) < half.Y && MathF.Abs(l.Z) < half.Z) n++;
        }
        return n;
    }
}
