/*
 * Checks the mixing, muting and loop handling of the audio service without a sound device.
 * RecordingAudio keeps one-shot effects in Sounds and running loops in Streams, where StreamOf
 * finds a loop by its clip's name. Effects and music have separate volumes, and a loop's final
 * volume is its own multiplied by that of its bus.
 */
using Spotless.Engine;

namespace Spotless.Engine.Tests.Services;

public class AudioServiceTests
{
    private static readonly AudioClip Tick = new("tick", new float[4]);
    private static readonly AudioClip Hum = new("hum", new float[4]);
    private static readonly AudioClip Song = new("song", new float[4]);

    [Fact]
    public void Effects_play_at_their_volume_times_the_effects_volume_and_not_at_all_when_muted_or_at_zero()
    {
        var a = new RecordingAudio { effectsVolume = 0.5f };
        // Recorded as 0.8 × 0.5 = 0.4, with the pitch passed on unchanged. The two later calls
        // leave no entry at all, rather than one with volume 0.
        a.Play(Tick, 0.8f, 1.5f);
        a.muted = true;
        a.Play(Tick);
        a.muted = false;
        a.effectsVolume = 0f;
        a.Play(Tick);
        Assert.Equal([new RecordingAudio.Played("tick", 0.4f, 1.5f)], a.Sounds);
    }

    [Fact]
    public void Muting_pauses_every_loop_where_it_is_and_unmuting_resumes_them_at_their_mix()
    {
        var a = new RecordingAudio { musicVolume = 0.5f };
        var hum = a.StartLoop(Hum, 0.6f, 1.2f);
        a.PlayMusic(Song);
        a.muted = true;
        Assert.All(a.Streams.Values, s => Assert.False(s.playing));
        // The new values are stored while the stream stays paused, and take effect on unmuting.
        a.SetLoop(hum, 0.3f, 0.9f);      // changed while muted
        var late = a.StartLoop(Tick);    // started while muted: held paused
        Assert.False(a.StreamOf("tick")!.playing);

        a.muted = false;
        Assert.All(a.Streams.Values, s => Assert.True(s.playing));
        Assert.Equal(0.3f, a.StreamOf("hum")!.volume);
        Assert.Equal(0.9f, a.StreamOf("hum")!.pitch);
        Assert.Equal(0.5f, a.StreamOf("song")!.volume);
        Assert.True(a.IsLooping(late));
    }

    [Fact]
    public void A_bus_at_zero_pauses_only_its_own_loops()
    {
        var a = new RecordingAudio();
        a.StartLoop(Hum);
        a.PlayMusic(Song);
        a.musicVolume = 0f;
        Assert.False(a.StreamOf("song")!.playing);
        Assert.True(a.StreamOf("hum")!.playing);
        a.musicVolume = 0.25f;
        Assert.True(a.StreamOf("song")!.playing);
        Assert.Equal(0.25f, a.StreamOf("song")!.volume);
    }

    [Fact]
    public void A_stopped_loops_handle_is_inert_even_after_its_slot_is_reused()
    {
        var a = new RecordingAudio();
        var first = a.StartLoop(Hum);
        a.StopLoop(first);
        var second = a.StartLoop(Song);
        // The old handle must not reach the loop that came after it: SetLoop returns false and
        // StopLoop does nothing, so the song keeps playing at volume 1.
        Assert.False(a.SetLoop(first, 0.1f, 2f));
        a.StopLoop(first);
        Assert.True(a.IsLooping(second));
        Assert.Equal(1f, a.StreamOf("song")!.volume);
        Assert.False(default(LoopHandle).IsValid);
        Assert.False(a.SetLoop(default, 1f, 1f));
    }

    [Fact]
    public void Loops_beyond_the_slots_are_refused_and_volumes_and_pitches_are_kept_in_range()
    {
        var a = new RecordingAudio();
        // Fills the slots exactly; the next request gets an invalid handle instead of pushing out
        // a running loop.
        for (int i = 0; i < AudioService.MaxLoops; i++) Assert.True(a.StartLoop(Hum).IsValid);
        Assert.False(a.StartLoop(Hum).IsValid);
        a.StopAllLoops();
        Assert.Empty(a.Streams);

        // Volume 3 is limited to 1, and a NaN pitch falls back to 1.
        a.Play(Tick, 3f, float.NaN);
        a.Play(Tick, float.NaN, 100f);
        a.effectsVolume = 2f;
        Assert.Equal(1f, a.effectsVolume);
        Assert.Equal([new RecordingAudio.Played("tick", 1f, 1f)], a.Sounds); // the NaN volume plays nothing
        // A pitch of 100 is limited to 4.
        a.Play(Tick, 1f, 100f);
        Assert.Equal(4f, a.Sounds[^1].pitch);
    }

    [Fact]
    public void A_clip_makes_its_samples_once_and_only_when_asked()
    {
        int made = 0;
        // SampleRate samples make one second of sound. Reading lengthSeconds needs the samples and
        // so runs the factory; the second read reuses them, and playing on SilentAudio does not
        // ask for them.
        var clip = new AudioClip("lazy", () => { made++; return new float[AudioClip.SampleRate]; });
        new SilentAudio().Play(clip);
        Assert.False(clip.isGenerated);
        Assert.Equal(1f, clip.lengthSeconds);
        Assert.Equal(1f, clip.lengthSeconds);
        Assert.Equal(1, made);
    }
}
