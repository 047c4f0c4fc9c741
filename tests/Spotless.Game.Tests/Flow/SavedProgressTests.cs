/*
 * Pins down the storage rules of SavedProgress: which calls create a key, which leave a missing
 * one alone, and when money or a selection is refused. Its static methods take no store argument
 * and work on the stores of the running host, so a test builds the host first, keeps it until the
 * end and inspects the two memory stores directly. Money and level keys are found in the
 * preferences, the equipment selection in the save files.
 */
using Spotless.Engine;
using Spotless.Game.Flow;

namespace Spotless.Game.Tests.Flow;

public class SavedProgressTests
{
    private static (GameHost, MemoryKeyValueStore, MemorySaveFileStore) Host()
    {
        var prefs = new MemoryKeyValueStore();
        var saves = new MemorySaveFileStore();
        return (new GameHost(stores: new StoreSet(prefs, saves)), prefs, saves);
    }

    [Fact]
    public void Read_or_fallback_returns_the_fallback_and_writes_nothing()
    {
        var (host, prefs, saves) = Host();
        // Here _ is an ordinary local that disposes the host when the test ends, not a discard.
        using var _ = host;
        Assert.Equal(0, SavedProgress.ReadInt(SavedProgress.LevelLoadCount, 0));
        Assert.Equal(12.5f, SavedProgress.ReadFloat(SavedProgress.IncomeMoney, 12.5f));
        Assert.Equal(1, SavedProgress.LoadSaved(SavedProgress.SelectedHoseCount, 1));
        Assert.Empty(prefs.Values);
        Assert.Empty(saves.Values);
    }

    [Fact]
    public void Read_or_create_makes_the_key_so_a_following_write_if_present_lands()
    {
        var (host, prefs, _) = Host();
        using var __ = host;
        // The key does not exist yet, so the write is refused with false; the read-or-create call
        // below adds it with 0 and the same write then succeeds.
        Assert.False(SavedProgress.WriteFloatIfPresent(SavedProgress.Money, 5f));
        Assert.False(prefs.HasKey("Money"));
        Assert.Equal(0f, SavedProgress.ReadOrCreateFloat(SavedProgress.Money));
        Assert.True(SavedProgress.WriteFloatIfPresent(SavedProgress.Money, 5f));
        Assert.Equal(5f, prefs.GetFloat("Money"));
        Assert.Equal(0, SavedProgress.ReadOrCreateInt(SavedProgress.Lvl));
        Assert.True(SavedProgress.WriteIntIfPresent(SavedProgress.Lvl, 1));
        Assert.Equal(1, prefs.GetInt("Lvl"));
    }

    [Fact]
    public void Adding_money_on_a_store_that_never_read_it_still_lands()
    {
        var (host, prefs, _) = Host();
        using var __ = host;
        Assert.Equal(3f, SavedProgress.AddMoney(3f));
        Assert.Equal(-2f, SavedProgress.AddMoney(-5f)); // no clamp: callers check affordability
        Assert.Equal(-2f, prefs.GetFloat("Money"));
    }

    /// <summary>
    /// The last row states its result as the same float subtraction, since a literal 0.2f could
    /// differ in the last bit and the comparison is exact.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f, true, 0f)]     // exactly covered
    [InlineData(10f, 10.5f, false, 10f)] // short by half: nothing taken
    [InlineData(0.3f, 0.1f, true, 0.3f - 0.1f)]
    public void Spending_takes_the_price_only_when_the_money_covers_it(float money, float price, bool spent, float after)
    {
        var (host, prefs, _) = Host();
        using var __ = host;
        prefs.SetFloat("Money", money);
        Assert.Equal(spent, SavedProgress.SpendMoney(price));
        Assert.Equal(after, prefs.GetFloat("Money"));
        Assert.Equal(after, SavedProgress.ReadMoney());
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void Equipment_selections_only_take_levels_1_to_4(int level, bool stored)
    {
        var (host, _, saves) = Host();
        using var __ = host;
        Assert.Equal(stored, SavedProgress.SaveInRange(SavedProgress.SelectedTankerCount, level, 1, 4));
        Assert.Equal(stored ? level : 1, SavedProgress.LoadSaved(SavedProgress.SelectedTankerCount, 1));
        // For level 1 the loaded value equals the fallback, so the key's existence is what proves
        // the save. Level 5 is refused and not clamped to 4, which leaves no key.
        Assert.Equal(stored, saves.KeyExists("SelectedTankerCount"));
    }

    [Fact]
    public void Ownership_keys_are_the_item_name_followed_by_Pressed()
        => Assert.Equal("Hose 2Pressed", SavedProgress.PressedKey("Hose 2"));
}
