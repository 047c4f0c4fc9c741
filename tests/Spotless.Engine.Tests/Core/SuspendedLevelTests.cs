/*
 * Follows a build level that is suspended while a scene file plays, then either resumed or ended
 * for good. PlayStreet sets up level "two" with things in motion (a timer routine, a falling body,
 * a tween), and State takes a snapshot that can be compared across the suspension. Loads take
 * effect at the end of a tick, so each request is followed by host.Tick before anything is
 * checked. Keeper counts its hooks, which tells a suspended level (disabled) from an ended one
 * (destroyed).
 */
using System.Numerics;
using Spotless.Engine;
using Spotless.Engine.Tests.Content;

namespace Spotless.Engine.Tests.Core;

/// <summary>A build level kept switched off while a scene file plays over it, and brought back as it was left.</summary>
public class SuspendedLevelTests
{
    private const float Frame = 0.1f;

    private static TempContent Files() => new(
        ("build.json", """{ "scenes": ["scenes/one.json", "scenes/two.json"] }"""),
        ("scenes/one.json", """{ "objects": [ { "name": "One" } ] }"""),
        ("scenes/two.json", """{ "objects": [ { "name": "Two" } ] }"""),
        ("scenes/dev/side.json", """{ "objects": [ { "name": "Side" } ] }"""),
        ("scenes/dev/other.json", """{ "objects": [ { "name": "Other" } ] }"""));

    /// <summary>A level's manager: the one instance, a running timer routine, hook counts.</summary>
    private sealed class Keeper : Behaviour
    {
        /// <summary>
        /// The field is static, but its value goes with the world's current level: it reads null
        /// while the level is suspended and gives the same keeper again after the return.
        /// </summary>
        private static readonly PerWorld<Keeper> _instance = new();
        public static Keeper? Instance { get => _instance.Value; set => _instance.Value = value; }
        public int starts, enables, disables, destroys, ticks, rings;
        public float progress;

        /// <summary>
        /// The first living keeper holds the place and later ones leave it alone. A keeper made
        /// under the scene file can claim it, because the suspended one is not seen there.
        /// </summary>
        protected override void Awake() { if (!Instance.Alive()) Instance = this; }
        protected override void OnEnable() => enables++;
        /// <summary>
        /// Start runs once, so resuming does not begin a second timer; the first has to carry on
        /// from where it stopped.
        /// </summary>
        protected override void Start() { starts++; StartRoutine(Timer()); }
        protected override void Update() { ticks++; progress += Time.deltaTime; }
        protected override void OnDisable() => disables++;
        protected override void OnDestroy() => destroys++;

        private IEnumerator<Wait> Timer()
        {
            yield return Wait.Seconds(1f);
            rings++;
        }
    }

    /// <summary>
    /// Direct references to the level's parts, needed because lookups do not find them while the
    /// level is suspended.
    /// </summary>
    private sealed class Street
    {
        public required Keeper keeper;
        public required Rigidbody crate;
        public required SceneObject flag;
    }

    // Level "two" with a keeper, a falling crate and a flag halfway along a tween, played 0.5 s.
    private static Street PlayStreet(GameHost host)
    {
        host.LoadScene(1);
        var manager = SceneObject.Create("Manager");
        var keeper = manager.AddComponent<Keeper>();
        var crate = SceneObject.Create("Crate");
        crate.transform.position = new Vector3(0, 10, 0);
        crate.AddComponent<BoxCollider>();
        var body = crate.AddComponent<Rigidbody>();
        var flag = SceneObject.Create("Flag");
        flag.transform.TweenMove(new Vector3(10, 0, 0), 1f);
        // Five frames of 0.1 s: half of the tween's one second and about half of the timer's.
        host.Tick(5, Frame);
        return new Street { keeper = keeper, crate = body, flag = flag };
    }

    /// <summary>
    /// The tests read this tuple by position: Item5 is the keeper's progress, Item7 the crate's
    /// position, Item8 its velocity and Item9 the flag's position.
    /// </summary>
    private static (int, int, int, int, float, int, Vector3, Vector3, Vector3) State(Street s)
        => (s.keeper.starts, s.keeper.enables, s.keeper.disables, s.keeper.destroys, s.keeper.progress, s.keeper.rings,
            s.crate.transform.position, s.crate.velocity, s.flag.transform.position);

    [Fact]
    public void A_scene_file_keeps_the_level_switched_off_and_the_way_back_restores_it_as_it_was_left()
    {
        using var c = Files();
        using var host = new GameHost(c.Library());
        var d = host.World.Scenes;
        var events = new List<string>();
        d.Unloading += s => events.Add("unloading " + s.name);
        d.Suspending += s => events.Add("suspending " + s.name);
        d.Resumed += s => events.Add("resumed " + s.name);
        d.Loaded += s => events.Add("loaded " + s.name);
        var street = PlayStreet(host);
        var streetScene = d.ActiveScene;
        // Forgets the events of the setup, so the next check sees only those of the change to the
        // scene file.
        events.Clear();

        Scenes.LoadFile("scenes/dev/side");
        host.Tick(Frame); // the street's last frame; it is suspended at the frame's end
        // Taken after the suspension, so it already includes the one OnDisable that the suspension
        // caused.
        var left = State(street);
        Assert.True(left.Item7.Y < 10f && left.Item8.Y < 0f, "the crate is falling");
        Assert.True(d.HasSuspended);
        Assert.Equal(["suspending two", "loaded side"], events);
        // Switched off, kept, and out of sight of the scene file's code.
        Assert.True(street.keeper.IsAlive);
        Assert.Equal(1, street.keeper.disables);
        Assert.Null(Keeper.Instance);
        Assert.Null(host.World.FindObject("Manager"));
        Assert.Null(Objects.FindFirst<Keeper>());
        Assert.DoesNotContain(host.World.LiveObjects(), o => o.name == "Two");
        Assert.NotNull(host.World.FindObject("Side"));

        // The file's own objects, including one made while it plays, and a second file over the first.
        var sideKeeper = SceneObject.Create("Side Manager").AddComponent<Keeper>();
        Assert.Same(sideKeeper, Keeper.Instance);
        host.Tick(20, Frame); // long enough for the street's timer and tween to have finished, had they run
        Scenes.LoadFile("scenes/dev/other");
        host.Tick(Frame);
        // More than two seconds have been played since the snapshot, and a second file loaded.
        // Exact equality means that no hook, timer, physics step or tween touched the level.
        Assert.Equal(State(street), left);

        events.Clear();
        Assert.True(Scenes.LoadReturnLevel());
        host.Tick(Frame);
        // The scene file is unloaded before the level resumes, and the level raises Resumed rather
        // than Loaded, because it was never unloaded.
        Assert.Equal(["unloading other", "resumed two"], events);
        Assert.False(d.HasSuspended);
        Assert.False(sideKeeper.IsAlive);
        Assert.Null(host.World.FindObject("Other"));
        Assert.Equal((1, -1, null), (d.ActiveIndex, d.ReturnIndex, d.ActiveFile));
        Assert.Equal(streetScene, d.ActiveScene);
        Assert.Same(street.keeper, Keeper.Instance);
        // One start, two enables (the first and the resume), one disable from the suspension, and
        // no destroy.
        Assert.Equal((1, 2, 1, 0), (street.keeper.starts, street.keeper.enables, street.keeper.disables, street.keeper.destroys));
        Assert.Equal(left.Item5, street.keeper.progress); // the return frame was the scene file's

        // The rest of the timer and the tween run on from where they were, and the crate falls on.
        Assert.Equal(0, street.keeper.rings);
        // Allows for about one frame of movement: 10 units in 1 s is on average 1 unit per 0.1 s
        // frame.
        Assert.InRange(street.flag.transform.position.X, left.Item9.X, left.Item9.X + 1.5f);
        // The level had played six frames, about 0.6 s, when it was suspended. Three more stay
        // short of the timer's one second; the three after those pass it.
        host.Tick(3, Frame);
        Assert.Equal(0, street.keeper.rings);
        host.Tick(3, Frame);
        Assert.Equal(1, street.keeper.rings);
        Assert.True(street.crate.transform.position.Y < left.Item7.Y);
        // Brings the level to 17 played frames, well past the tween's one second, so the flag must
        // rest at its target.
        host.Tick(5, Frame);
        Assert.Equal(10f, street.flag.transform.position.X, 3);
    }

    [Fact]
    public void Finding_with_switched_off_objects_sees_them_but_never_a_suspended_levels()
    {
        using var c = Files();
        using var host = new GameHost(c.Library());
        var street = PlayStreet(host);
        // Belongs to the level that is about to be suspended. It wakes while the street's keeper
        // lives, so Instance stays with that one.
        var parked = SceneObject.Create("Parked").AddComponent<Keeper>();
        parked.sceneObject.SetActive(false);
        var found = new List<Keeper>();

        host.World.FindAll(found);
        Assert.Equal([street.keeper], found);
        found.Clear();
        // The flag adds objects switched off within the current level, and the results keep
        // creation order.
        host.World.FindAll(found, includeInactive: true);
        Assert.Equal([street.keeper, parked], found);

        Scenes.LoadFile("scenes/dev/side");
        host.Tick(Frame);
        found.Clear();
        host.World.FindAll(found, includeInactive: true);
        // Both keepers went with their level, so even includeInactive finds nothing; being
        // suspended is a different state from being inactive.
        Assert.Empty(found);
    }

    [Fact]
    public void A_build_level_asked_for_under_the_scene_file_ends_the_suspended_level_too()
    {
        using var c = Files();
        using var host = new GameHost(c.Library());
        var d = host.World.Scenes;
        var street = PlayStreet(host);
        Scenes.LoadFile("scenes/dev/side");
        host.Tick(Frame);
        // Counted while the street is still kept. The side file and level one hold one object
        // each, so the drop checked below has to come from the street's objects.
        int objects = host.World.ObjectCount;
        var unloaded = new List<string>();
        d.Unloading += s => unloaded.Add(s.name);

        d.Load(0);
        host.Tick(Frame);
        // The active scene file goes first, then the suspended level beneath it; both raise
        // Unloading.
        Assert.Equal(["side", "two"], unloaded);
        Assert.False(d.HasSuspended);
        // Still one disable: the keeper was already disabled by the suspension, so ending the
        // level adds only OnDestroy.
        Assert.Equal((false, 1, 1), (street.keeper.IsAlive, street.keeper.disables, street.keeper.destroys));
        Assert.False(street.crate.IsAlive);
        Assert.Null(Keeper.Instance);
        // The street's timer and tween were unfinished when it was suspended, so zero here shows
        // that they were dropped with the level.
        Assert.Equal(0, host.World.Routines.Count);
        Assert.Equal(0, host.World.Tweens.ActiveCount);
        Assert.True(host.World.ObjectCount < objects);
        Assert.NotNull(host.World.FindObject("One"));
        Assert.False(Scenes.LoadReturnLevel());

        // Nothing of the old street comes back with a later visit.
        Scenes.LoadFile("scenes/dev/side");
        host.Tick(Frame);
        // The way back now leads to level one, index 0, the level that this second visit
        // suspended.
        Assert.True(Scenes.LoadReturnLevel());
        host.Tick(Frame);
        Assert.Equal(0, d.ActiveIndex);
        Assert.Null(host.World.FindObject("Manager"));
        Assert.NotNull(host.World.FindObject("One"));
    }
}
