using System.Numerics;
using Spotless.Engine;

namespace Spotless.Bench;

/// <summary>
/// The UI's per-frame cost on a HUD-sized tree (panels of buttons with labels, gauges, a joystick): the event
/// pass and the painter's layout, each measured alone and within a whole frame next to an empty one, and the managed bytes
/// a steady frame allocates while the pointer drags the stick and counters are refreshed with unchanged values.
/// </summary>
internal sealed class UiBench : IBenchmark
{
    public string Name => "ui";
    public string Description => "UI event pass and layout per frame, allocation in steady play";

    public void Run()
    {
        using var empty = new GameHost();
        empty.Tick(1f / 60f);
        double emptyMs = Measure.MedianMs(200, 2000, () => empty.Tick(1f / 60f));

        using var host = new GameHost();
        var (count, money, stick) = BuildHud(host.World);
        var input = host.World.Input;
        int frame = 0;
        void Frame()
        {
            frame++;
            // Drag the stick in a circle and rewrite the counter every frame, as the HUD does.
            var p = new Vector2(300, 560) + 60 * new Vector2(MathF.Cos(frame * 0.1f), MathF.Sin(frame * 0.1f));
            input.SetPointer(frame % 600 != 0, p);
            money.SetValue(1234f, "F0");
            host.Tick(1f / 60f);
            host.World.Ui.Layout(); // the painter's pass
        }
        double uiMs = Measure.MedianMs(200, 2000, Frame);
        double bytes = Measure.AllocatedBytesPerRun(5000, Frame);
        double layoutMs = Measure.MedianMs(200, 2000, () => host.World.Ui.Layout());
        double eventsMs = Measure.MedianMs(200, 2000, () => host.World.Ui.Process());
        Console.WriteLine($"  elements {count}, stick dragging {stick.isDragging}");
        Console.WriteLine($"  empty frame  {emptyMs * 1000,8:F1} µs  (same host, no UI)");
        Console.WriteLine($"  HUD frame    {uiMs * 1000,8:F1} µs  (tick with the event pass, plus the painter's layout)");
        Console.WriteLine($"  one layout   {layoutMs * 1000,8:F1} µs  ({layoutMs * 1e6 / count:F0} ns per element)");
        Console.WriteLine($"  event pass   {eventsMs * 1000,8:F1} µs  (layout, hit test, hover, joysticks)");
        Console.WriteLine($"  allocated    {bytes,8:F1} bytes per frame");
    }

    private static (int count, Text money, Joystick stick) BuildHud(GameWorld w)
    {
        var canvas = SceneObject.Create("HUD");
        canvas.AddComponent<Canvas>();
        var stickObj = SceneObject.Create("Joystick", canvas.transform);
        stickObj.AddComponent<UiRect>().Stretch(top: 360);
        var stick = stickObj.AddComponent<Joystick>();
        Text? money = null;
        for (int p = 0; p < 4; p++)
        {
            var panel = SceneObject.Create("Panel" + p, canvas.transform);
            panel.AddComponent<UiRect>().Set(new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(300, 360));
            panel.AddComponent<Image>().cornerRadius = 20;
            for (int b = 0; b < 5; b++)
            {
                var btn = SceneObject.Create("Button" + b, panel.transform);
                btn.AddComponent<UiRect>().Set(new Vector2(0.5f, 0), new Vector2(0, 20 + 64 * b), new Vector2(260, 56));
                btn.AddComponent<Image>();
                btn.AddComponent<Button>().onClick.AddListener(static () => { });
                var label = SceneObject.Create("Label", btn.transform);
                label.AddComponent<UiRect>().Stretch();
                var t = label.AddComponent<Text>();
                t.text = "Upgrade";
                money ??= t;
            }
            var gauge = SceneObject.Create("Gauge", panel.transform);
            gauge.AddComponent<UiRect>().Set(new Vector2(0.5f, 1), new Vector2(0, -20), new Vector2(260, 20));
            gauge.AddComponent<Slider>().value = 0.5f;
        }
        var nodes = w.Ui.Layout();
        return (nodes.Length, money!, stick);
    }
}
