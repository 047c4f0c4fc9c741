/*
 * Drives the pointer tools against a real dirt mesh and reads the result from its vertices. Scene
 * puts a camera above a flat grid, Frames holds or releases the pointer at the screen's middle,
 * and Lowest and Sunk measure the dent. The dirt gets one tick before a tool is added, and further
 * ticks apply the tool. The last test covers only the switch between the fine and the broad tool.
 */
using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Effects;
using Spotless.Game.Tests.Cleaning;
using Vorbel.Deformer;

namespace Spotless.Game.Tests.Effects;

public class PointerToolTests
{
    /// <summary>A camera looking straight down at a flat dirt grid centred under the screen's middle.</summary>
    private static (GameHost host, MeshDeformer dirt) Scene(bool tagged)
    {
        var host = new GameHost();
        var cam = SceneObject.Create("Camera");
        cam.tag = "MainCamera";
        cam.transform.position = new Vector3(0, 6, 0);
        cam.transform.rotation = MathUtil.Euler(90, 0, 0);
        cam.AddComponent<Camera>();
        var dirt = DirtFixture.Dirt(DirtMeshes.Grid(21, 21, 0.1f), collider: true);
        // The ray from the screen's middle goes down through the world origin, so this shift makes
        // it meet the mesh at local (-0.03, -0.02) instead of its centre.
        dirt.transform.position = new Vector3(0.03f, 0, 0.02f);
        if (!tagged) dirt.sceneObject.tag = "Untagged";
        return (host, dirt);
    }

    /// <summary>
    /// Heights are local to the mesh, where the untouched grid lies at 0 and a dent is negative. A
    /// mesh without vertices would give float.MaxValue.
    /// </summary>
    private static float Lowest(MeshDeformer d)
    {
        float y = float.MaxValue;
        foreach (var v in DirtFixture.MeshOf(d).Vertices) y = MathF.Min(y, v.Y);
        return y;
    }

    /// <summary>How far all vertices have gone down together.</summary>
    private static float Sunk(MeshDeformer d)
    {
        float s = 0;
        foreach (var v in DirtFixture.MeshOf(d).Vertices) s -= v.Y;
        return s;
    }

    private static void Frames(GameHost host, int held, int after)
    {
        var input = host.World.Input;
        var middle = input.screenSize / 2;
        // The pointer state is set again before each tick, so held and after count whole frames.
        for (int i = 0; i < held; i++) { input.SetPointer(true, middle); host.Tick(0.02f); }
        for (int i = 0; i < after; i++) { input.SetPointer(false, middle); host.Tick(0.02f); }
    }

    [Theory]
    // tool, deepest ring's push (strength - stepStrength)
    [InlineData(typeof(MouseBehaviour), 0.9f)]
    [InlineData(typeof(IcosphereBehaviour), 0.09f)]
    public void A_tap_dents_once_and_a_held_pointer_dents_every_frame(Type tool, float push)
    {
        var (host, dirt) = Scene(tagged: true);
        using var _ = host;
        host.Tick(0.02f);
        var tools = SceneObject.Create("Tools");
        tools.AddComponent(tool);
        Frames(host, held: 1, after: 3);
        // The three released frames are part of the check: a second dent in any of them would push
        // the lowest vertex below a single push, -0.9 or -0.09.
        Assert.Equal(-push, Lowest(dirt), 3);
        // Held: the dent deepens in every frame, and stops once the pointer is let go.
        float last = Sunk(dirt);
        for (int i = 0; i < 4; i++)
        {
            Frames(host, held: 1, after: 0);
            float now = Sunk(dirt);
            // The sum over all vertices must grow by more than half a push in each frame, 0.45 for
            // MouseBehaviour and 0.045 for IcosphereBehaviour, so rounding alone cannot pass.
            Assert.True(now > last + push * 0.5f, $"frame {i}: sunk {now}, no deeper than {last}");
            last = now;
        }
        Frames(host, held: 0, after: 3);
        // Compared without a tolerance, because no vertex may move once the pointer is up.
        Assert.Equal(last, Sunk(dirt));
    }

    [Fact]
    public void A_hit_on_an_untagged_object_changes_nothing()
    {
        var (host, dirt) = Scene(tagged: false);
        using var _ = host;
        host.Tick(0.02f);
        SceneObject.Create("Tools").AddComponent<MouseBehaviour>();
        // Copied, so that later changes to the mesh's vertices cannot alter the values compared
        // against.
        var before = DirtFixture.MeshOf(dirt).Vertices.ToArray();
        Frames(host, held: 5, after: 1);
        Assert.Equal(before, DirtFixture.MeshOf(dirt).Vertices.ToArray());
        Assert.Empty(dirt.collectableVert);
    }

    [Fact]
    public void The_switch_key_swaps_the_tools()
    {
        using var host = new GameHost();
        var o = SceneObject.Create("Tools");
        var sw = o.AddComponent<PointerToolSwitch>();
        sw.fine = o.AddComponent<IcosphereBehaviour>();
        sw.broad = o.AddComponent<MouseBehaviour>();
        host.Tick(0.02f);
        Assert.False(sw.FineOn);
        Assert.True(sw.broad.enabled);
        host.World.Input.SetKey(Key.Tab, true); host.Tick(0.02f);
        host.World.Input.SetKey(Key.Tab, false); host.Tick(0.02f);
        Assert.True(sw.FineOn);
        Assert.False(sw.broad.enabled);
    }
}
