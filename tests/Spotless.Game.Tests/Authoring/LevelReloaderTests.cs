using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Authoring;
using Spotless.Game.Cleaning;
using Spotless.Game.Flow;
using Spotless.Game.Player;
using Spotless.Game.Tests.Content;

namespace Spotless.Game.Tests.Authoring;

/// <summary>
/// Hot reload on a copy of level 1: an edit reloads the level once however many pieces the editor writes it
/// in, the player stays where it stood, a file with an error keeps the last good level and names the spot,
/// and a change to a file the level does not use reloads nothing.
/// </summary>
public sealed class LevelReloaderTests : IDisposable
{
    private const string Level = "scenes/level1.json";
    private readonly ContentCopy _copy = new(Level);
    private readonly GameHost _host;
    private readonly LevelReloader _reloader;

    public LevelReloaderTests()
    {
        var library = new ContentLibrary(_copy.Root, [typeof(GameManager).Assembly]);
        _host = new GameHost(library, new StoreSet(new MemoryKeyValueStore(), new MemorySaveFileStore()));
        _host.LoadScene(0);
        _host.Tick(5, 1f / 60f);
        // The reloader's clock is the frames' clock here, so a busy machine that delivers the file events late
        // cannot make a quiet spell out of a slow frame; each frame also waits a little real time for them.
        _reloader = new LevelReloader(_host, library, () => _now) { QuietSeconds = 0.25 };
    }

    private double _now;

    /// <summary>Frames and polls, as the desktop does, for <paramref name="seconds"/> of frame time.</summary>
    private void Run(double seconds)
    {
        for (double end = _now + seconds; _now < end; _now += 1.0 / 60)
        {
            _reloader.Poll();
            _host.Tick(1f / 60f);
            Thread.Sleep(20);
        }
    }

    /// <summary>Runs frames until <paramref name="done"/> holds (the file events may come late) or ten seconds of frames pass.</summary>
    private void RunUntil(Func<bool> done)
    {
        for (int i = 0; i < 600 && !done(); i++) Run(1.0 / 60);
    }

    /// <summary>
    /// Writes <paramref name="text"/> to the level file in three pieces with frames between them, as a slow
    /// editor does: the first two leave the file broken, so reloading on each write would show an error.
    /// </summary>
    private void WriteInPieces(string text)
    {
        var path = _copy.PathOf(Level);
        int third = text.Length / 3;
        File.WriteAllText(path, text[..third]);
        Run(0.1);
        File.AppendAllText(path, text[third..(2 * third)]);
        Run(0.1);
        File.AppendAllText(path, text[(2 * third)..]);
    }

    [Fact]
    public void An_edit_written_in_pieces_reloads_the_level_once_and_keeps_the_player_where_it_stood()
    {
        var player = _host.World.FindFirst<PlayerController>()!;
        var spot = player.transform.position + new Vector3(0, 0, 3f);
        player.transform.position = spot;
        _host.Tick(1f / 60f);
        spot = player.transform.position;
        var oldManager = _host.World.FindFirst<MeshManager>()!;
        Assert.Equal(3, oldManager.tankerFillCount);

        WriteInPieces(File.ReadAllText(_copy.PathOf(Level)).Replace("\"tankerFillCount\": 3", "\"tankerFillCount\": 4"));
        RunUntil(() => _reloader.ReloadCount > 0);
        Run(1.0);

        Assert.Equal(1, _reloader.ReloadCount);
        Assert.Null(_reloader.Error);
        Assert.DoesNotContain(_host.World.Log.Recent, e => e.Text.Contains("Reload of", StringComparison.Ordinal));
        Assert.False(oldManager.Alive());
        Assert.Equal(4, _host.World.FindFirst<MeshManager>()!.tankerFillCount);
        var now = _host.World.FindFirst<PlayerController>()!;
        Assert.NotSame(player, now);
        Assert.Equal(spot, _reloader.PutBackAt);
        Assert.True(Vector3.Distance(spot, now.transform.position) < 0.2f, $"the player is at {now.transform.position}, not {spot}");
    }

    [Fact]
    public void A_file_with_an_error_keeps_the_last_good_level_and_names_file_object_field_and_line_until_it_is_fixed()
    {
        var manager = _host.World.FindFirst<MeshManager>()!;
        var good = File.ReadAllText(_copy.PathOf(Level));
        File.WriteAllText(_copy.PathOf(Level), good.Replace("\"tankerFillCount\": 3", "\"tankerFilCount\": 3"));
        RunUntil(() => _reloader.Error is not null);

        var e = Assert.IsType<ContentException>(_reloader.Error);
        Assert.Equal(Level, e.File);
        Assert.Equal("Dirt", e.ObjectPath);
        Assert.Equal("tankerFilCount", e.Field);
        var (line, text) = _reloader.ErrorLine!.Value;
        Assert.Contains("\"tankerFilCount\": 3", text);
        Assert.Contains("tankerFilCount", File.ReadAllLines(_copy.PathOf(Level))[line - 1]);
        Assert.True(manager.Alive(), "the running level was replaced by a broken one");
        Assert.Equal(0, _reloader.ReloadCount);

        File.WriteAllText(_copy.PathOf(Level), good);
        RunUntil(() => _reloader.ReloadCount > 0);
        Assert.Null(_reloader.Error);
        Assert.Equal(1, _reloader.ReloadCount);
    }

    [Fact]
    public void After_a_reload_the_level_checks_name_a_dirt_patch_moved_into_a_building()
    {
        _reloader.CheckAfterReload = true;
        _copy.Edit(Level, "\"position\": [0.4, 0.02, 4.8]", "\"position\": [16.0, 0.02, 0.5]");
        RunUntil(() => _reloader.Checks is not null);
        Assert.Equal(1, _reloader.ReloadCount);
        Assert.Contains(_reloader.Checks!.Problems, p => p.File == Level && p.ObjectPath == "Dirt/Mud 1" && p.Field == "position");
    }

    [Fact]
    public void A_change_to_a_file_the_level_does_not_read_reloads_nothing()
    {
        var unused = _copy.PathOf("scenes/dev/loop.json");
        File.WriteAllText(unused, File.ReadAllText(unused) + "\n");
        Run(1.0);
        Assert.Equal(0, _reloader.ReloadCount);
    }

    [Fact]
    public void The_sandbox_reached_from_the_level_reloads_as_itself_and_keeps_its_way_back()
    {
        const string Sandbox = "scenes/dev/sandbox.json";
        _reloader.CheckAfterReload = true;
        Scenes.LoadFile(Sandbox);
        Run(0.1);
        Assert.Equal(Sandbox, _host.World.Scenes.ActiveFile);

        _copy.Edit(Sandbox, "\"text\": \"BACK (Esc)\"", "\"text\": \"BACK TO THE STREET\"");
        RunUntil(() => _reloader.ReloadCount > 0);
        Run(0.1);

        var scenes = _host.World.Scenes;
        Assert.Equal((Sandbox, 0), (scenes.ActiveFile, scenes.ReturnIndex));
        var texts = new List<Text>();
        _host.World.FindAll(texts);
        Assert.Contains(texts, t => t.text == "BACK TO THE STREET");
        Assert.Null(_reloader.Checks); // no level checks on a scene that is not a level
    }

    public void Dispose()
    {
        _reloader.Dispose();
        _host.Dispose();
        _copy.Dispose();
    }
}
