using Spotless.Engine;
using Spotless.Game.Audio;
using Spotless.Game.Flow;

namespace Spotless.Game.Tests.Audio;

/// <summary>The first level played by the autopilot, heard through the recording audio service.</summary>
public class SoundMixTests
{
    private const float Frame = 1f / 30f;

    [Fact]
    public void Cleaning_and_the_first_sale_sound_as_they_should()
    {
        var prefs = new MemoryKeyValueStore();
        prefs.SetInt(SavedProgress.Policy, 1);
        var audio = new RecordingAudio();
        using var host = new GameHost(new ContentLibrary(null, [typeof(GameManager).Assembly]), new StoreSet(prefs, new MemorySaveFileStore()));
        host.World.Services.Set<AudioService>(audio);
        host.LoadScene(0);
        Spotless.Game.Autopilot.Autopilot.Attach();

        float humPitchMax = 0f, humVolumeMax = 0f;
        int whooshAt = -1;
        for (int frame = 0; frame < (int)(300 / Frame); frame++)
        {
            host.Tick(Frame);
            if (audio.StreamOf(SoundBank.VacuumHum.name) is { playing: true } hum)
            {
                humPitchMax = MathF.Max(humPitchMax, hum.pitch);
                humVolumeMax = MathF.Max(humVolumeMax, hum.volume);
            }
            if (whooshAt < 0 && audio.CountOf(SoundBank.SaleWhoosh.name) > 0) whooshAt = frame;
            if (whooshAt >= 0 && frame > whooshAt + (int)(4 / Frame)) break;
        }

        var names = audio.Sounds.Select(s => s.clip).ToList();
        Assert.True(whooshAt >= 0, "no sale was heard: " + string.Join(", ", names.Distinct()));
        var music = audio.StreamOf(SoundBank.Music.name);
        Assert.True(music is { playing: true }, "the music is not playing");

        // The hum climbs with the intake above its idle pitch of 0.9.
        Assert.InRange(humPitchMax, 1.0f, 1.2f);
        Assert.True(humVolumeMax > 0.25f, $"the hum never got louder than {humVolumeMax}");

        // Ticks while cleaning, never closer together than their spacing allows.
        int ticks = names.Take(names.IndexOf(SoundBank.SaleWhoosh.name)).Count(n => n == SoundBank.CollectTick.name);
        float spacing = Objects.FindFirst<SoundManager>()!.tickSpacing;
        Assert.InRange(ticks, 10, (int)(whooshAt * Frame / spacing) + 1);

        // Full once, then the sale: the whoosh, then coins climbing a run from the chime's own pitch.
        Assert.Equal(1, names.Take(names.IndexOf(SoundBank.SaleWhoosh.name)).Count(n => n == SoundBank.TankerFull.name));
        var coins = audio.Sounds.SkipWhile(s => s.clip != SoundBank.SaleWhoosh.name).Where(s => s.clip == SoundBank.Coin.name).Select(s => s.pitch).ToList();
        Assert.True(coins.Count >= 5, $"{coins.Count} coin chimes after the whoosh");
        Assert.Equal(1f, coins[0]);
        // Up a step with every coin to an octave above, and held there for the rest of the run.
        for (int i = 1; i < coins.Count && coins[i - 1] < 2f - 1e-4f; i++) Assert.True(coins[i] > coins[i - 1], $"coin {i} at {coins[i]} after {coins[i - 1]}");
        Assert.InRange(coins.Max(), 2f - 1e-4f, 2f + 1e-4f);
        Assert.Contains(SoundBank.Footstep.name, names);
        Assert.All(audio.Sounds, s => Assert.InRange(s.volume, 0.01f, 1f));
    }
}
