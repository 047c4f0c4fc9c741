/*
 * Forwards every call to the service Services.Audio returns at that moment and keeps no state of
 * its own.
 */
namespace Spotless.Engine;

/// <summary>The current world's sound, as game code calls it.</summary>
public static class Audio
{
    private static AudioService S => Services.Audio;
    public static void Play(AudioClip clip, float volume = 1f, float pitch = 1f) => S.Play(clip, volume, pitch);
    /// <summary>
    /// Passes no bus, so these loops follow the effects volume; PlayMusic uses the music bus.
    /// </summary>
    public static LoopHandle StartLoop(AudioClip clip, float volume = 1f, float pitch = 1f) => S.StartLoop(clip, volume, pitch);
    public static LoopHandle PlayMusic(AudioClip clip, float volume = 1f) => S.PlayMusic(clip, volume);
    public static bool SetLoop(LoopHandle loop, float volume, float pitch) => S.SetLoop(loop, volume, pitch);
    public static void StopLoop(LoopHandle loop) => S.StopLoop(loop);
}
