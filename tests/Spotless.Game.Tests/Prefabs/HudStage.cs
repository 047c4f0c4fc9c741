using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Flow;
using Spotless.Game.Hud;
using Spotless.Game.Tests.Framework;

namespace Spotless.Game.Tests.Prefabs;

/// <summary>
/// The HUD dev scene as the game loads it: the repository's content through <see cref="ContentLibrary"/>,
/// a fresh pair of stores (with optional seeded keys), a few frames run so every Start has happened.
/// Presses go through the pointer, so a button hidden under another element is not pressable here either.
/// </summary>
internal sealed class HudStage : IDisposable
{
    public const string Scene = "scenes/dev/hud.json";
    public const float Frame = 1f / 60f;

    public readonly GameHost Host;
    public readonly MemoryKeyValueStore Prefs = new();
    public readonly UIActor Hud;

    public HudStage(float? money = null, Vector2? screen = null, Action<MemoryKeyValueStore>? prefs = null, string scene = Scene)
    {
        if (money is float m) Prefs.SetFloat(SavedProgress.Money, m);
        prefs?.Invoke(Prefs);
        var lib = new ContentLibrary(null, [typeof(GameManager).Assembly]);
        Host = new GameHost(lib.SingleScene(scene), new StoreSet(Prefs, new MemorySaveFileStore()));
        if (screen is Vector2 s) Host.World.Input.screenSize = s;
        Host.LoadScene(0);
        Host.Tick(5, Frame);
        Hud = Objects.FindFirst<UIActor>()!;
    }

    public T Find<T>(string path) where T : Component
    {
        var t = Hud.transform.Find(path) ?? throw new InvalidOperationException($"no '{path}' under the HUD");
        return t.GetComponent<T>() ?? throw new InvalidOperationException($"'{path}' has no {typeof(T).Name}");
    }

    /// <summary>Presses and releases the pointer at the centre of <paramref name="path"/>'s drawn rectangle.</summary>
    public void Press(string path) => PointerTaps.Press(Host, Find<Button>(path), Frame);

    public void Dispose() => Host.Dispose();
}
