/*
 * Plays the trip from a paused street level to the sandbox and back on a GameHost with the game's
 * content and in-memory stores. Start prepares the street, Esc and Find supply the input, and the
 * host must tick before a requested scene change shows. While the sandbox runs the street is set
 * aside and not destroyed, with ReturnIndex naming the way back, so the tests compare stored
 * entries, object identity and dirt before and after. Two further cases cover a sandbox that
 * cannot be found and one started without a street behind it.
 */
using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Cleaning;
using Spotless.Game.Economy;
using Spotless.Game.Effects;
using Spotless.Game.Flow;
using Spotless.Game.Hud;
using Spotless.Game.Player;
using Spotless.Game.Tests.Cleaning;
using Spotless.Game.Tests.Framework;
using Vorbel.Deformer;

namespace Spotless.Game.Tests.Flow;

/// <summary>The pause panel's Sandbox button and the sandbox's way back, on the real levels and the real sandbox.</summary>
public class SandboxTripTests
{
    private const float Frame = 1f / 60f;
    private const int Street = 3; // not the first level, and a new player's LevelManager keeps whatever plays

    /// <summary>
    /// Fills the store before the host is built on it, so the level starts with this progress. The
    /// five frames let the components start and create their own keys before a test takes a
    /// snapshot. The caller has to dispose the host.
    /// </summary>
    private static GameHost Start(MemoryKeyValueStore prefs)
    {
        prefs.SetFloat(SavedProgress.Money, 340f);
        prefs.SetInt(SavedProgress.PowerValue, 2);
        prefs.SetInt(SavedProgress.Policy, 1);
        var host = new GameHost(new ContentLibrary(null, [typeof(GameManager).Assembly]), new StoreSet(prefs, new MemorySaveFileStore()));
        host.LoadScene(Street);
        host.Tick(5, Frame);
        return host;
    }

    /// <summary>
    /// Snapshot of the preference entries, sorted by ordinal key so that two snapshots compare
    /// equal whatever order the store lists them in. The second list passed to the copy is thrown
    /// away and takes no part in the comparison.
    /// </summary>
    private static List<StoredEntry> Stored(GameHost host)
    {
        var prefs = new List<StoredEntry>();
        Assert.True(host.World.Stores.TryCopyEntries(prefs, new List<StoredEntry>()));
        return prefs.OrderBy(e => e.Key, StringComparer.Ordinal).ToList();
    }

    /// <summary>
    /// Takes two frames: one with the key down and one with it up, so that a later call counts as a
    /// new press.
    /// </summary>
    private static void Esc(GameHost host)
    {
        host.World.Input.SetKey(Key.Escape, true);
        host.Tick(Frame);
        host.World.Input.SetKey(Key.Escape, false);
        host.Tick(Frame);
    }

    /// <summary>
    /// The path is relative to the named object. A missing object, child or button ends in a null
    /// dereference here or in the caller, which fails the test.
    /// </summary>
    private static Button Find(GameHost host, string objectName, string path)
        => host.World.FindObject(objectName)!.transform.Find(path)!.GetComponent<Button>()!;

    [Theory]
    [InlineData(true)]  // the sandbox's Back button
    [InlineData(false)] // Esc
    public void The_sandbox_opens_from_the_pause_panel_and_leads_back_to_the_same_street_with_progress_kept(bool button)
    {
        var prefs = new MemoryKeyValueStore();
        using var host = Start(prefs);
        var street = host.World.Scenes.ActiveScene.name;
        var before = Stored(host);

        Esc(host);
        // Gives the pause panel time to open before the pointer aims at its button.
        host.RunFor(0.6f);
        PointerTaps.Press(host, Find(host, "Pause Panel", "Card/Sandbox Button"), Frame);
        host.Tick(Frame);

        var scenes = host.World.Scenes;
        // The sandbox is not in the build list, hence index -1; ReturnIndex keeps the street's 3
        // until the way back is taken, then drops to -1.
        Assert.Equal(("sandbox", -1, Street), (scenes.ActiveScene.name, scenes.ActiveIndex, scenes.ReturnIndex));
        // Not found does not mean destroyed: the street's objects are merely out of the search
        // while the sandbox plays, and Alive also accepts the null returned here.
        Assert.False(Objects.FindFirst<LevelManager>().Alive());
        Assert.True(Objects.FindFirst<PointerToolSwitch>().Alive());
        // The trip began in a paused game, so the clock has to be running again for the sandbox to
        // play.
        Assert.Equal(1f, host.World.Time.timeScale);
        var back = Find(host, "Sandbox UI", "Back Button");
        Assert.True(back.sceneObject.activeInHierarchy);
        Assert.Equal(before, Stored(host));

        if (button) PointerTaps.Press(host, back, Frame);
        else Esc(host);
        host.Tick(Frame);

        Assert.Equal((street, Street, -1), (scenes.ActiveScene.name, scenes.ActiveIndex, scenes.ReturnIndex));
        Assert.True(Objects.FindFirst<LevelManager>().Alive());
        var pause = Objects.FindFirst<PauseMenu>()!;
        Assert.False(pause.IsPaused);
        Assert.Equal(1f, host.World.Time.timeScale);
        host.RunFor(1f);
        Assert.False(host.World.FindObject("Pause Panel")!.activeSelf); // its closing went on and ended
        Assert.Equal(before, Stored(host));
        Assert.Equal(340f, SavedProgress.ReadMoney());
    }

    [Fact]
    public void The_street_comes_back_from_the_sandbox_as_it_was_left()
    {
        var prefs = new MemoryKeyValueStore();
        using var host = Start(prefs);
        var dirt = Objects.FindFirst<MeshDeformer>()!;
        // Cleaning real dirt and filling the tanker with the result gives the street a state that
        // a freshly loaded one would not have.
        int cleaned = DirtFixture.Nozzle(dirt, dirt.transform.position);
        Assert.True(cleaned > 0);
        var tanker = Objects.FindFirst<TankerController>()!;
        tanker.SetTanker(cleaned);
        var manager = LevelManager.instance!;
        var meshes = MeshManager.Instance!;
        var player = Objects.FindFirst<PlayerController>()!;
        var hud = Objects.FindFirst<UIActor>()!;
        host.Tick(3, Frame);
        double onStreet = host.World.Time.timeAsDouble - hud.levelStartTime;

        Esc(host);
        host.RunFor(0.6f);
        PointerTaps.Press(host, Find(host, "Pause Panel", "Card/Sandbox Button"), Frame);
        host.Tick(Frame);
        Assert.Equal("sandbox", host.World.Scenes.ActiveScene.name);
        // ToArray copies the vertices, so a change made to the live array during the sandbox would
        // show in the comparison after the return.
        var left = (dirt.vertices.ToArray(), dirt.collectableVert.Count, tanker._amountTanker, player.transform.position);
        Assert.Null(Objects.FindFirst<PlayerController>()); // the street's player is out of sight
        // The sandbox has its own dirt registry; the street's dirt is not in it.
        var sandboxMeshes = MeshManager.Instance!;
        Assert.NotSame(meshes, sandboxMeshes);
        Assert.DoesNotContain(dirt, sandboxMeshes.meshDeformers);
        // Thirty frames are half a second, well beyond the four frames allowed for the level time
        // below, so sandbox time that leaked into it would be noticed.
        host.Tick(30, Frame);

        Esc(host);
        Assert.Equal(3, host.World.Scenes.ActiveIndex);
        // The level's time (the completion panel's) leaves out the half second played in the sandbox.
        Assert.InRange(host.World.Time.timeAsDouble - hud.levelStartTime - onStreet, 0, 4 * Frame);
        Assert.False(sandboxMeshes.IsAlive);
        Assert.Null(host.World.FindObject("Sandbox UI"));
        // The sandbox's registry had taken over the static Instance, so its end has to hand the
        // street's registry back and not leave null.
        Assert.Same(meshes, MeshManager.Instance);
        Assert.Same(manager, LevelManager.instance);
        Assert.True(dirt.sceneObject.activeInHierarchy);
        Assert.Equal(left.Item1, dirt.vertices);
        Assert.Equal((left.Item2, left.Item3), (dirt.collectableVert.Count, tanker._amountTanker));
        // Compares the mesh as well as the deformer's own array, since the two hold the vertices
        // separately.
        Assert.Equal(left.Item1, DirtFixture.MeshOf(dirt).Vertices.ToArray());
        Assert.Same(player, Objects.FindFirst<PlayerController>());
        // Position gets a tolerance of 0.05 because frames run on the street after the return, in
        // which the player may settle slightly.
        Assert.True(Vector3.Distance(left.Item4, player.transform.position) < 0.05f, $"the player moved from {left.Item4} to {player.transform.position}");
    }

    [Fact]
    public void A_missing_sandbox_file_is_logged_by_name_and_the_street_stays_paused()
    {
        var prefs = new MemoryKeyValueStore();
        using var host = Start(prefs);
        var pause = Objects.FindFirst<PauseMenu>()!;
        pause.sandboxScene = "scenes/dev/no_such_sandbox";
        Esc(host);
        pause.OpenSandbox();
        host.Tick(Frame);

        Assert.Equal(Street, host.World.Scenes.ActiveIndex);
        Assert.True(pause.IsPaused);
        // The configured path has no extension; the logged text names the file with .json added.
        Assert.Contains(host.World.Log.Recent, e => e.Level == LogLevel.Error && e.Text.Contains("scenes/dev/no_such_sandbox.json"));
    }

    [Fact]
    public void The_sandbox_opened_on_its_own_hides_the_way_back()
    {
        var lib = new ContentLibrary(null, [typeof(GameManager).Assembly]);
        // As the single scene of its build the sandbox has index 0 and no street to return to, so
        // Esc must not request a load either.
        using var host = new GameHost(lib.SingleScene("scenes/dev/sandbox"), new StoreSet(new MemoryKeyValueStore(), new MemorySaveFileStore()));
        host.LoadScene(0);
        host.Tick(2, Frame);
        Assert.False(Find(host, "Sandbox UI", "Back Button").sceneObject.activeSelf);
        Esc(host);
        Assert.Equal(0, host.World.Scenes.ActiveIndex);
        Assert.False(host.World.Scenes.HasPendingLoad);
    }
}
