/*
 * Builds a screen HUD and a world-space sign under the scene root in one pass, then animates the
 * HUD with a behaviour. Build creates the driver early and stores in it the widgets that change.
 * From then on the driver's Update computes values from Time.time and writes them to those widgets
 * each frame, while button clicks reach it through AddMoney. Offsets are in canvas units for a
 * 1280 × 720 reference, with y growing downwards.
 */
using System.Numerics;
using Spotless.Engine;

namespace Spotless.Desktop.Showcase;

/// <summary>
/// A HUD for the renderer showcase that exercises every UI element: a stretched header with the level, a
/// progress slider with a percentage and radial stars, a money counter, a vertical tanker gauge, an upgrade
/// panel of buttons (one locked), the floating joystick and a world-space label that faces the camera.
/// </summary>
internal static class ShowcaseHud
{
    private static readonly Color Ink = new(0.22f, 0.22f, 0.28f);
    private static readonly Color Green = new(0.30f, 0.74f, 0.36f);

    public static void Build(SceneObject root)
    {
        var hud = Child(root.transform, "HUD");
        hud.AddComponent<Canvas>().referenceResolution = new Vector2(1280, 720);
        var driver = hud.AddComponent<ShowcaseHudDriver>();

        var stick = Child(hud.transform, "Joystick");
        // Leaves the top 300 and the right 400 units free, so the stick's area (880 × 420 at the
        // reference size) stays clear of the header and the upgrade panel.
        stick.AddComponent<UiRect>().Stretch(top: 300, right: 400);
        driver.joystick = stick.AddComponent<Joystick>();

        var header = Child(hud.transform, "Header");
        var hr = header.AddComponent<UiRect>();
        // The anchors span the full width at the top edge, so sizeDelta.X is a difference from the
        // parent's width: −28 leaves a margin of 14 on each side.
        hr.anchorMin = Vector2.Zero; hr.anchorMax = new Vector2(1, 0); hr.pivot = new Vector2(0.5f, 0);
        hr.anchoredPosition = new Vector2(0, 14); hr.sizeDelta = new Vector2(-28, 64);
        Img(header, new Color(0.1f, 0.14f, 0.2f, 0.45f), 32);

        var level = Label(header.transform, "Level", new Vector2(0, 0.5f), new Vector2(26, 0), new Vector2(200, 50), 32, TextAnchor.MiddleLeft);
        level.text = "Level 1"; level.bold = true; level.outlineWidth = 1.5f; level.outlineColor = new Color(0, 0, 0, 0.35f);

        var bar = Element(header.transform, "Progress", new Vector2(0.5f), new Vector2(-30, 0), new Vector2(380, 24));
        var progress = bar.AddComponent<Slider>();
        progress.cornerRadius = 12; progress.fillPadding = 4; progress.color = new Color(1, 1, 1, 0.45f); progress.fillColor = new Color(0.36f, 0.86f, 0.42f);
        driver.progress = progress;
        driver.percent = Label(bar.transform, "Percent", new Vector2(1, 0.5f), new Vector2(62, 0), new Vector2(90, 40), 26, TextAnchor.MiddleCenter);
        driver.percent.bold = true;
        // The loop below must fill all three slots, because the driver writes to each one without
        // testing it.
        driver.stars = new Image[3];
        for (int i = 0; i < 3; i++)
        {
            var star = Element(bar.transform, "Star" + i, new Vector2(0.62f + 0.14f * i, 0.5f), Vector2.Zero, new Vector2(30, 30));
            Img(star, new Color(1, 1, 1, 0.35f), 15);
            // Same size as its pale backing, so fillAmount sweeps gold over the backing.
            var fill = Element(star.transform, "Fill", new Vector2(0.5f), Vector2.Zero, new Vector2(30, 30));
            var img = Img(fill, new Color(1f, 0.8f, 0.15f), 15);
            img.filled = true; img.fillMethod = FillMethod.Radial360;
            driver.stars[i] = img;
        }

        var money = Element(header.transform, "Money", new Vector2(1, 0.5f), new Vector2(-12, 0), new Vector2(230, 50));
        Img(money, new Color(1, 1, 1, 0.92f), 25);
        Img(Element(money.transform, "Coin", new Vector2(0, 0.5f), new Vector2(6, 0), new Vector2(40, 40)), new Color(1f, 0.77f, 0.12f), 20);
        driver.money = Label(money.transform, "txtMoney", new Vector2(1, 0.5f), new Vector2(-16, 0), new Vector2(160, 46), 32, TextAnchor.MiddleRight);
        driver.money.bold = true; driver.money.color = Ink;

        var tank = Element(hud.transform, "Tanker", new Vector2(0, 0.5f), new Vector2(26, -10), new Vector2(56, 260));
        // The driver writes its value between 0 and 1, which BottomToTop shows as a level rising
        // from the base.
        var gauge = tank.AddComponent<Slider>();
        gauge.direction = SliderDirection.BottomToTop; gauge.cornerRadius = 28; gauge.fillPadding = 6;
        gauge.color = new Color(0.1f, 0.14f, 0.2f, 0.45f); gauge.fillColor = new Color(0.55f, 0.38f, 0.2f);
        driver.tanker = gauge;
        driver.tankerText = Label(tank.transform, "txtTanker", new Vector2(0.5f, 1), new Vector2(0, 26), new Vector2(140, 36), 22, TextAnchor.MiddleCenter);
        driver.tankerText.bold = true; driver.tankerText.outlineWidth = 1.5f;

        var panel = Element(hud.transform, "Upgrades", new Vector2(1, 0.5f), new Vector2(-24, 46), new Vector2(300, 330));
        Img(panel, new Color(1, 1, 1, 0.94f), 22);
        var title = Label(panel.transform, "Title", new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(280, 42), 28, TextAnchor.MiddleCenter);
        title.text = "Upgrades"; title.bold = true; title.color = Ink;
        string[] names = ["Speed", "Capacity", "Power", "Locked"];
        for (int i = 0; i < names.Length; i++)
        {
            // A row every 64 units with a height of 54 leaves gaps of 10; the offsets are 66, 130,
            // 194 and 258.
            var b = Element(panel.transform, names[i], new Vector2(0.5f, 0), new Vector2(0, 66 + 64 * i), new Vector2(260, 54));
            Img(b, Green, 16);
            var button = b.AddComponent<Button>();
            // Goes by position, so the locked entry has to stay fourth in names.
            button.interactable = i < 3;
            var text = Label(b.transform, "Label", new Vector2(0.5f), Vector2.Zero, new Vector2(240, 48), 24, TextAnchor.MiddleCenter);
            text.text = names[i] + "   100";
            text.bold = true;
            // The call finds its method by name and carries its argument as text, so AddMoney must
            // keep one parameter that "25" can be turned into; nameof lets the name follow a
            // rename.
            button.onClick.calls.Add(new UiCall(driver, nameof(ShowcaseHudDriver.AddMoney), "25"));
        }

        driver.stickText = Label(hud.transform, "Stick", new Vector2(0.5f, 1), new Vector2(0, -14), new Vector2(700, 30), 16, TextAnchor.MiddleCenter);

        // A label over the street, facing the camera.
        var pad = Child(root.transform, "PadLabel");
        pad.transform.localPosition = new Vector3(4, 2.2f, 6);
        var pc = pad.AddComponent<Canvas>();
        // At 120 pixels per unit the 280 × 96 sign is about 2.33 × 0.8 world units.
        pc.renderMode = CanvasRenderMode.WorldSpace; pc.pixelsPerUnit = 120; pc.faceCamera = true;
        pad.AddComponent<UiRect>().sizeDelta = new Vector2(280, 96);
        Img(pad, new Color(0.1f, 0.12f, 0.18f, 0.75f), 30);
        var padText = Label(pad.transform, "Text", new Vector2(0.5f), Vector2.Zero, new Vector2(260, 80), 44, TextAnchor.MiddleCenter);
        padText.text = "UPGRADE"; padText.bold = true; padText.color = new Color(1f, 0.86f, 0.3f);
    }

    /// <summary>
    /// Attaches the object before the caller sets anything on it, so later positions are relative
    /// to the parent.
    /// </summary>
    private static SceneObject Child(Transform parent, string name)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent, false);
        return o;
    }

    private static SceneObject Element(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = Child(parent, name);
        o.AddComponent<UiRect>().Set(anchor, position, size);
        return o;
    }

    private static Image Img(SceneObject o, Color c, float radius)
    {
        var img = o.AddComponent<Image>();
        img.color = c;
        img.cornerRadius = radius;
        return img;
    }

    private static Text Label(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, TextAnchor align)
    {
        var t = Element(parent, name, anchor, position, size).AddComponent<Text>();
        t.fontSize = fontSize;
        t.alignment = align;
        return t;
    }
}

/// <summary>Moves the showcase HUD's gauges with time and shows the joystick's axes; its buttons add money.</summary>
internal sealed class ShowcaseHudDriver : Behaviour
{
    /// <summary>
    /// Set by ShowcaseHud.Build; apart from the stars, Update tests each widget with Alive before
    /// it writes to it.
    /// </summary>
    public Slider? progress, tanker;
    public Text? percent, money, tankerText, stickText;
    public Image[] stars = [];
    public Joystick? joystick;
    private float _money = 1250f;

    /// <summary>
    /// Changes only the stored sum; the label follows at the next Update, where a first click takes
    /// 1250 to 1275.
    /// </summary>
    public void AddMoney(float amount) => _money += amount;

    protected override void Update()
    {
        float t = Time.time;
        // Maps the sine from −1..1 to 0..1 with a period of about 10.5 seconds. At t = 0 the share
        // is 0.5 and the label reads 50%.
        float share = 0.5f + 0.5f * MathF.Sin(t * 0.6f);
        if (progress.Alive()) progress.value = share;
        // F0 alone would round 99.6 up; Floor makes 100% appear only when the bar is full.
        if (percent.Alive()) percent.SetValue(MathF.Floor(share * 100f), "F0", "%");
        // Each star covers its own fifth of the bar from 40% up: at a share of 0.7 the first is
        // full, the second is (0.7 − 0.6) / 0.2 = 0.5 and the third clamps from −0.5 to 0.
        for (int i = 0; i < stars.Length; i++)
            stars[i].fillAmount = Math.Clamp((share - (0.4f + 0.2f * i)) / 0.2f, 0f, 1f);
        // A different rate and phase keep this gauge out of step with the bar; at t = 0 it is
        // about 0.92, shown as 110/120.
        float fill = 0.5f + 0.5f * MathF.Sin(t * 0.9f + 1f);
        if (tanker.Alive()) tanker.value = fill;
        if (tankerText.Alive()) tankerText.SetValues(MathF.Floor(fill * 120f), "F0", "/", 120f);
        if (money.Alive()) money.SetValue(_money, "F0");
        if (stickText.Alive() && joystick.Alive())
            stickText.SetValues(joystick.Horizontal, "F2", "   stick   ", joystick.Vertical, "F2");
    }
}
