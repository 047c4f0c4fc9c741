using Spotless.Engine;
using Spotless.Game.Economy;
using Spotless.Game.Flow;

namespace Spotless.Game.Replays;

/// <summary>
/// The state a replay must reach at a point of a recording: at every level end (just before the next level
/// replaces it) and at the end. Money, the level's cleaned share, every stored key and the world's fingerprint.
/// </summary>
public sealed class Checkpoint
{
    public int frame;
    public string scene = "";
    /// <summary>"level end" or "end".</summary>
    public string kind = "";
    public float money;
    public float share;
    public List<StoredEntry> prefs = new();
    public List<StoredEntry> saves = new();
    public ulong fingerprint;

    /// <summary>Reads the state of <paramref name="world"/> without writing anything (reading money through the game would create the key).</summary>
    public static Checkpoint Take(GameWorld world, int frame, string scene, string kind)
    {
        var c = new Checkpoint { frame = frame, scene = scene, kind = kind };
        c.money = world.Stores.Prefs.GetFloat(SavedProgress.Money);
        var sell = world.FindFirst<SellCarController>();
        c.share = sell.Alive() ? sell.tankerTotalValue : 0f;
        world.Stores.TryCopyEntries(c.prefs, c.saves);
        c.fingerprint = WorldFingerprint.Compute(world);
        return c;
    }

    /// <summary>Where <paramref name="actual"/> differs from this one: empty when it is the same state.</summary>
    public List<string> Differences(Checkpoint actual)
    {
        var d = new List<string>();
        if (actual.scene != scene || actual.frame != frame || actual.kind != kind)
            d.Add($"reached {actual.kind} of {actual.scene} at frame {actual.frame} instead of {kind} of {scene} at frame {frame}");
        if (BitConverter.SingleToInt32Bits(actual.money) != BitConverter.SingleToInt32Bits(money)) d.Add($"money {actual.money} instead of {money}");
        if (BitConverter.SingleToInt32Bits(actual.share) != BitConverter.SingleToInt32Bits(share)) d.Add($"share {actual.share} instead of {share}");
        Compare("stored key", prefs, actual.prefs, d);
        Compare("saved key", saves, actual.saves, d);
        if (actual.fingerprint != fingerprint) d.Add($"world state {actual.fingerprint:x16} instead of {fingerprint:x16}");
        return d;
    }

    private static void Compare(string what, List<StoredEntry> expected, List<StoredEntry> actual, List<string> into)
    {
        var a = actual.ToDictionary(e => e.Key);
        foreach (var e in expected)
        {
            if (!a.Remove(e.Key, out var got)) into.Add($"{what} {e.Key} missing (was {e})");
            else if (got != e) into.Add($"{what} {got} instead of {e}");
        }
        foreach (var extra in a.Values) into.Add($"{what} {extra} was not stored in the recording");
    }

    public string Describe() => $"{kind} of {scene} at frame {frame}: money {money}, share {share:0.###}, {prefs.Count + saves.Count} stored keys";
}
