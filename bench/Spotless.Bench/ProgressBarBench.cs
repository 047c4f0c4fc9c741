using Spotless.Engine;
using Spotless.Game.Economy;
using Spotless.Game.Hud;
using Spotless.Game.Tutorial;

namespace Spotless.Bench;

/// <summary>
/// The HUD's level progress bar over a selling point whose share the bench sets: managed bytes and time per
/// frame while the share holds, and while it rises through the whole bar (label, stars and the finish step
/// included). The label has to become a new string each time the shown percentage changes; those frames are
/// counted apart.
/// </summary>
internal sealed class ProgressBarBench : IBenchmark
{
    private const float Dt = 1f / 60f;

    public string Name => "progress";
    public string Description => "level progress bar: bytes and time per frame, holding and rising";

    public void Run()
    {
        var prefs = new MemoryKeyValueStore();
        prefs.SetInt("CompletedTutorail", 1);
        using var host = new GameHost(stores: new StoreSet(prefs, new MemorySaveFileStore()));
        host.World.MakeCurrent();
        var selling = SceneObject.Create("Selling point").AddComponent<SellCarController>();
        SceneObject.Create("Tutorial").AddComponent<TutorialManager>();
        var o = SceneObject.Create("Level bar");
        o.AddComponent<Slider>();
        var bar = o.AddComponent<AnimationUI_Level>();
        bar.textPercent = SceneObject.Create("Percent", o.transform).AddComponent<Text>();
        bar.firstStar = SceneObject.Create("Star 1", o.transform);
        bar.secondStar = SceneObject.Create("Star 2", o.transform);
        bar.thirdStar = SceneObject.Create("Star 3", o.transform);

        selling._tankerTotalValue = 0.42f;
        host.Tick(120, Dt); // warm-up: JIT, the tween pool and the label steps grow to their steady size

        double holdBytes = Measure.AllocatedBytesPerRun(600, () => host.Tick(Dt));
        double holdMs = Measure.MedianMs(60, 600, () => host.Tick(Dt));

        // Rise from 0 to full over 2,000 frames (about 33 s), as a level's cleaning would, only faster.
        selling._tankerTotalValue = 0f;
        host.Tick(60, Dt);
        long changeBytes = 0, quietBytes = 0, quietMax = 0;
        int changeFrames = 0, quietFrames = 0;
        for (int i = 1; i <= 2000; i++)
        {
            selling._tankerTotalValue = i / 2000f;
            string before = bar.textPercent.text;
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            host.Tick(Dt);
            long used = GC.GetAllocatedBytesForCurrentThread() - b0;
            if (!ReferenceEquals(before, bar.textPercent.text)) { changeBytes += used; changeFrames++; }
            else { quietBytes += used; quietFrames++; quietMax = Math.Max(quietMax, used); }
        }

        Console.WriteLine($"holding:        {holdBytes:F1} bytes/frame, {holdMs * 1000:F1} µs/frame (median, whole frame)");
        Console.WriteLine($"rising, label unchanged: {quietFrames} frames, {quietBytes} bytes in all, {quietMax} at most in one frame");
        Console.WriteLine($"rising, label changed:   {changeFrames} frames, {changeBytes / (double)Math.Max(1, changeFrames):F0} bytes per change (the new label string)");
        Console.WriteLine($"stars reached: {bar.starCount}, label: {bar.textPercent.text}");
    }
}
