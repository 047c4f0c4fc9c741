/*
 * Checks the HUD's geometry by comparing the screen rectangles of its elements after layout, with
 * no input and no ticks of its own. One test opens a panel at a given window size and UI scale and
 * holds each rectangle found under it to the screen's edges. The other compares the top bar's
 * elements pair by pair.
 */
using System.Numerics;
using Spotless.Engine;

namespace Spotless.Game.Tests.Prefabs;

/// <summary>Every panel of the HUD, opened, lies wholly on the screen at a wide and a square window.</summary>
public class HudLayoutTests
{
    /// <summary>
    /// Taken from the game's own limit, so raising the largest scale on offer also makes these
    /// cases stricter.
    /// </summary>
    private const float PlayerPreferencesMax = Spotless.Game.Template.PlayerPreferences.MaxUiScale;

    /// <summary>
    /// Ten panels at five combinations of size and scale give 50 cases, each run on a fresh stage.
    /// </summary>
    public static TheoryData<string, float, float, float> Panels()
    {
        var data = new TheoryData<string, float, float, float>();
        foreach (var panel in new[] { "Header", "Money", "Upgrade Panel", "Store Panel", "Completed Panel", "Menus/Pause Panel", "Menus/Settings Panel", "Menus/Controls Panel", "Hints/Clean Hint", "Hints/Finish Hint" })
        {
            data.Add(panel, 1280, 720, 1f);
            data.Add(panel, 1000, 1000, 1f);
            data.Add(panel, 1920, 1080, 1f);
            data.Add(panel, 1280, 720, PlayerPreferencesMax);  // the largest UI scale the settings offer
            data.Add(panel, 1000, 1000, PlayerPreferencesMax);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(Panels))]
    public void An_opened_panel_and_everything_in_it_stays_on_the_screen(string panel, float width, float height, float uiScale)
    {
        using var stage = new HudStage(screen: new Vector2(width, height));
        // The scale has to be set before any rectangle is read, since screenRect is what the check
        // measures.
        stage.Host.World.Ui.scale = uiScale;
        var root = stage.Hud.transform.Find(panel)!;
        root.sceneObject.SetActive(true);
        root.localScale = Vector3.One; // the menus' panels rest shrunk to nothing until the panel manager opens them
        var screen = new Rect(0, 0, width, height);
        int checkedRects = 0;
        foreach (var r in root.GetComponentsInChildren<UiRect>())
        {
            var box = r.screenRect;
            // A pixel of slack for the canvas scale's rounding.
            Assert.True(box.x >= -1 && box.y >= -1 && box.x + box.width <= screen.width + 1 && box.y + box.height <= screen.height + 1,
                $"'{r.sceneObject.path}' at {box} leaves the {width}×{height} screen");
            checkedRects++;
        }
        // A panel without a single UiRect would pass the loop unchecked; this makes such a case
        // fail.
        Assert.True(checkedRects > 0);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1000, 1000)]
    public void The_top_bar_elements_do_not_overlap_each_other(float width, float height)
    {
        using var stage = new HudStage(screen: new Vector2(width, height));
        string[] parts = ["Money", "Header/Tanker", "Header/Level", "Header/Progress", "Header/Store Button"];
        var boxes = parts.Select(p => (p, stage.Find<UiRect>(p).screenRect)).ToList();
        // Starting j at i + 1 compares each pair once and no element with itself: five elements
        // give ten pairs.
        for (int i = 0; i < boxes.Count; i++)
            for (int j = i + 1; j < boxes.Count; j++)
            {
                var (a, ra) = boxes[i];
                var (b, rb) = boxes[j];
                // The comparisons are strict, so boxes that only touch do not overlap: one ending
                // at x = 100 and another starting there pass.
                bool overlap = ra.x < rb.x + rb.width && rb.x < ra.x + ra.width && ra.y < rb.y + rb.height && rb.y < ra.y + ra.height;
                Assert.False(overlap, $"'{a}' {ra} overlaps '{b}' {rb}");
            }
    }
}
