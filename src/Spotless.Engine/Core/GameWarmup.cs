namespace Spotless.Engine;

/// <summary>
/// Builds a level in a scratch world and plays its opening frames headless, so the game code those frames run
/// is compiled before the player's first level. A build compiled ahead of time still leaves the framework's
/// generic collections and sorting instantiated over game types to the runtime's compiler, which otherwise
/// costs the first level a process plays a few milliseconds a frame over its opening frames. The scratch world
/// has in-memory stores and the silent audio default, so nothing reaches the player's saves or speakers; it
/// is disposed before the call returns. The world current on this thread before the call is current again
/// after it, and no other world is touched.
/// </summary>
[MainThreadOnly]
public static class GameWarmup
{
    private const float Step = 1f / 60f;

    /// <summary>Opening frames played: enough for every start-up routine and the first tweens to have run.</summary>
    public const int Frames = 12;

    /// <param name="content">Where the level comes from (the same content the real world plays).</param>
    /// <param name="buildIndex">The level to build, usually the one about to be loaded.</param>
    /// <param name="configure">Sets up the scratch world as the real one is (layers, launch settings, screen size) before the level loads.</param>
    /// <param name="progress">The player's stores: copied (read, never written) so the level opens as it will for
    /// this player (a returning player sees no first-run panels); null starts from empty stores.</param>
    public static void Run(IContentSource content, int buildIndex, Action<GameWorld>? configure = null, StoreSet? progress = null)
    {
        ArgumentNullException.ThrowIfNull(content);
        var previous = GameWorld.Current;
        try
        {
            List<StoredEntry> prefs = [], saves = [];
            if (progress is not null && !progress.TryCopyEntries(prefs, saves)) { prefs.Clear(); saves.Clear(); }
            using var host = new GameHost(content, StoreSet.InMemory(prefs, saves));
            host.World.MakeCurrent();
            configure?.Invoke(host.World);
            host.LoadScene(buildIndex);
            for (int frame = 0; frame < Frames && !host.World.QuitRequested; frame++) host.Tick(Step);
        }
        finally
        {
            previous?.MakeCurrent();
        }
    }
}
