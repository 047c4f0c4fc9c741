using Spotless.Engine;
using Spotless.Game.Flow;

namespace Spotless.Game.Tests.Economy;

/// <summary>A headless world with in-memory stores, recorded haptics, a seeded random source and the game manager.</summary>
internal sealed class EconomyWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public GameHost Host { get; }
    public MemoryKeyValueStore Prefs { get; } = new();
    public MemorySaveFileStore Saves { get; } = new();
    public RecordingHaptics Haptics { get; } = new();
    public GameManager Game { get; }

    public EconomyWorld(float money = float.NaN, IContentSource? content = null)
    {
        if (!float.IsNaN(money)) Prefs.SetFloat("Money", money);
        Host = new GameHost(content, new StoreSet(Prefs, Saves));
        Host.World.Services.Set<IHaptics>(Haptics);
        Host.World.Services.Set<IRandom>(new SeededRandom(7));
        Host.World.MakeCurrent();
        Game = SceneObject.Create("Game").AddComponent<GameManager>();
        SceneObject.Create("Vibration").AddComponent<VibrationManager>();
    }

    public float Money => Prefs.GetFloat("Money");

    public void Tick(int frames = 1, float dt = Frame) => Host.Tick(frames, dt);

    /// <summary>Runs frames until <paramref name="seconds"/> of game time have passed.</summary>
    public void Run(float seconds, float dt = Frame) => Host.RunFor(seconds, dt);

    public void Dispose() => Host.Dispose();
}
