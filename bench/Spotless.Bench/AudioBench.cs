using Spotless.Engine;
using Spotless.Game.Audio;

namespace Spotless.Bench;

/// <summary>
/// The sound mix at steady state: the game's sound manager in a headless host running the hum and the music,
/// with dirt taken every frame (ticks spaced by the manager), a coin every third frame and a footstep every
/// tenth, through the engine's audio service onto a device stand-in that only counts what reaches it.
/// </summary>
internal sealed class AudioBench : IBenchmark
{
    private const int Frames = 3000;

    public string Name => "audio";
    public string Description => "Audio service and sound mix per frame: hum, music, ticks, coins, footsteps";

    private sealed class CountingAudio : AudioService
    {
        public int sounds, updates;
        public override bool isAvailable => true;
        protected override void StartSound(AudioClip clip, float volume, float pitch) => sounds++;
        protected override void StartStream(int slot, AudioClip clip, float volume, float pitch, bool audible) { }
        protected override void SetStream(int slot, float volume, float pitch) => updates++;
        protected override void PauseStream(int slot) { }
        protected override void ResumeStream(int slot) { }
        protected override void StopStream(int slot) { }
    }

    public void Run()
    {
        var content = new CodeContent().AddScene("sound", root => root.AddComponent<SoundManager>());
        using var host = new GameHost(content);
        var audio = new CountingAudio();
        host.World.Services.Set<AudioService>(audio);
        host.LoadScene(0);
        SoundManager.MachineOut(true);
        int frame = 0;
        void Step()
        {
            SoundManager.DirtTaken(3);
            if (frame % 3 == 0) SoundManager.CoinArrived();
            if (frame % 10 == 0) SoundManager.Footstep(0.8f);
            frame++;
            host.Tick(1f / 60f);
            audio.Update();
        }
        for (int i = 0; i < 120; i++) Step(); // the first plays make the clips; steady play starts after
        double bytes = Measure.AllocatedBytesPerRun(Frames, Step);
        double ms = Measure.MedianMs(100, Frames, Step);
        Console.WriteLine($"steady frame: median {ms * 1000:F1} µs (whole host frame), {bytes:F2} bytes allocated per frame; " +
                          $"{audio.sounds} sounds started, {audio.updates} loop updates");
    }
}
