namespace Spotless.Engine.Tests.Core;

/// <summary>The start-up game warm-up plays a level in a world of its own and leaves the player's world, stores and speakers alone.</summary>
public class GameWarmupTests
{
    private const float Frame = 1f / 60f;
    private static readonly AudioClip Jingle = new("jingle", new float[4]);

    /// <summary>Opening-frame game code: reads the player's progress, writes progress of its own and plays a sound.</summary>
    private sealed class OpeningProbe : Behaviour
    {
        public int returning = -1, updates;
        public GameWorld? world;

        protected override void Start()
        {
            world = GameWorld.Require();
            returning = Prefs.GetInt("returning", 0);
            Prefs.SetInt("opened", Prefs.GetInt("opened", 0) + 1);
            SaveFile.SaveInt("reached", 1);
            world.Services.Get<AudioService>().Play(Jingle);
        }

        protected override void Update() => updates++;
    }

    private static (CodeContent Content, List<OpeningProbe> Probes) Level()
    {
        var probes = new List<OpeningProbe>();
        var content = new CodeContent()
            .AddScene("menu", _ => { })
            .AddScene("street", root => probes.Add(root.AddComponent<OpeningProbe>()));
        return (content, probes);
    }

    private static List<StoredEntry> Entries(StoreSet stores)
    {
        List<StoredEntry> prefs = [], saves = [];
        Assert.True(stores.TryCopyEntries(prefs, saves));
        return [.. prefs, .. saves];
    }

    [Fact]
    public void The_level_plays_its_opening_in_a_scratch_world_and_the_players_world_stores_and_audio_are_untouched()
    {
        var (content, probes) = Level();
        using var host = new GameHost(content);
        var audio = new RecordingAudio();
        host.World.Services.Set<AudioService>(audio);
        host.World.Stores.Prefs.SetInt("returning", 1);
        host.LoadScene(0);
        var kept = SceneObject.Create("kept");
        host.Tick(Frame);
        var before = Entries(host.World.Stores);
        int objects = host.World.ObjectCount;
        GameWorld? configured = null;

        GameWarmup.Run(content, 1, w => configured = w, host.World.Stores);

        // The warm-up really played the level: configured first, then its opening frames, on the player's progress.
        var probe = Assert.Single(probes);
        Assert.NotNull(probe.world);
        Assert.Same(configured, probe.world);
        Assert.NotSame(host.World, probe.world);
        Assert.True(probe.world!.IsDisposed);
        Assert.Equal(1, probe.returning);
        Assert.Equal(GameWarmup.Frames, probe.updates);
        // ...and the player's world is as it was: current, alive, same level and objects, nothing stored, nothing heard.
        Assert.Same(host.World, GameWorld.Current);
        Assert.False(host.World.IsDisposed);
        Assert.Equal("menu", host.World.Scenes.ActiveScene.name);
        Assert.Equal(objects, host.World.ObjectCount);
        Assert.True(kept.Alive());
        Assert.Equal(before, Entries(host.World.Stores));
        Assert.Empty(audio.Sounds);
        // The player's world still plays on.
        host.Tick(Frame);
        Assert.Same(host.World, GameWorld.Current);
    }

    [Fact]
    public void With_no_world_current_none_is_left_current_and_without_progress_the_level_opens_for_a_new_player()
    {
        var (content, probes) = Level();
        Exception? failure = null;
        GameWorld? after = null;
        // A fresh thread has no current world (the current world is per thread).
        var thread = new Thread(() =>
        {
            try { GameWarmup.Run(content, 1); after = GameWorld.Current; }
            catch (Exception e) { failure = e; }
        });
        thread.Start();
        thread.Join();
        Assert.Null(failure);
        Assert.Null(after);
        Assert.Equal(0, Assert.Single(probes).returning);
    }
}
