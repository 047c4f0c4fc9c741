using System.Runtime.CompilerServices;
using Spotless.Engine;
using Spotless.Game.Flow;
using Spotless.Game.Template;

namespace Spotless.Game.Tests.Content;

/// <summary>The autopilot outlives the levels it plays: what it looked up in one level must not outlive that level.</summary>
public class AutopilotLevelChangeTests
{
    private const float Frame = 1f / 30f;

    [Fact]
    public void A_finished_streets_litter_is_let_go_once_the_next_street_plays()
    {
        var prefs = new MemoryKeyValueStore();
        prefs.SetInt(SavedProgress.CompletedTutorail, 1);
        prefs.SetInt(SavedProgress.Policy, 1);
        var library = new ContentLibrary(null, [typeof(GameManager).Assembly]);
        using var host = new GameHost(library, new StoreSet(prefs, new MemorySaveFileStore()));
        int litterStreet = IndexOf(host, "level3"), plainStreet = IndexOf(host, "level1");
        Spotless.Game.Autopilot.Autopilot.Attach();

        var litter = PlayAndWatchLitter(host, litterStreet);
        host.LoadScene(plainStreet);
        host.Tick(90, Frame);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.Equal(0, litter.Count(w => w.TryGetTarget(out _)));
    }

    private static int IndexOf(GameHost host, string scene)
    {
        var names = Enumerable.Range(0, host.World.Content.SceneCount).Select(host.World.Content.GetSceneName).ToList();
        Assert.Contains(scene, names);
        return names.IndexOf(scene);
    }

    // Kept out of the test's own frame, so no local there holds the street's objects.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static List<WeakReference<StackableObject>> PlayAndWatchLitter(GameHost host, int level)
    {
        host.LoadScene(level);
        host.Tick(90, Frame); // long enough for the autopilot to choose litter to carry
        var litter = Objects.FindAll<StackableObject>().Select(s => new WeakReference<StackableObject>(s)).ToList();
        Assert.NotEmpty(litter);
        return litter;
    }
}
