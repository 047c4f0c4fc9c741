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
        _reloader = new LevelReloader(_host, library) { QuietSeconds = 0.25 };
    }

    /// <summary>Frames and polls, as the desktop does, for <paramref name="seconds"/> of real time.</summary>
    private void Run(double seconds)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            _reloader.Poll();
            _host.Tick(1f / 60f);
            Thread.Sleep(15);
        }
    }

    /// <summary>Writes <paramref name="text"/> to the level file in three pieces, a little apart, as a slow editor does.</summary>
    private void WriteInPieces(string text)
    {
        var path = _copy.PathOf(Level);
        int third = text.Length / 3;
        File.WriteAllText(path, text[..third]);
        Thread.Sleep(60);
        File.AppendAllText(path, text[third..(2 * third)]);
        Thread.Sleep(60);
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
        Run(1.2);

        Assert.Equal(1, _reloader.ReloadCount);
        Assert.Null(_reloader.Error);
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
        Run(0.8);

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
        Run(0.8);
        Assert.Null(_reloader.Error);
        Assert.Equal(1, _reloader.ReloadCount);
    }

    [Fact]
    public void A_change_to_a_file_the_level_does_not_read_reloads_nothing()
    {
        var unused = _copy.PathOf("scenes/dev/loop.json");
        File.WriteAllText(unused, File.ReadAllText(unused) + "\n");
        Run(0.8);
        Assert.Equal(0, _reloader.ReloadCount);
    }

    public void Dispose()
    {
        _reloader.Dispose();
        _host.Dispose();
        _copy.Dispose();
    }
}
