/*
 * Runs the tanker gauge frame by frame and checks its slider, text, visibility and scale. The
 * slider has two movers: a glide that follows the tanker's fill each frame, and the tween started
 * by SetAnimation. Tests of the tween first close the gauge with SetActiveSlider(true, true),
 * which stops the glide. Setup hands over a world that has already run one frame, and each test
 * that calls it must dispose that world.
 */
using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Economy;

namespace Spotless.Game.Tests.Economy;

public class AnimationUITests
{
    /// <summary>
    /// Builds a tanker of capacity 100 and a gauge with a slider, a text and one part that can be
    /// hidden. Level 1 gives a display capacity of 120, so 50 units of dirt read as 60/120. Level 0
    /// leaves the stored key unset. The closing tick gives the components their first frame before
    /// a test touches them.
    /// </summary>
    private static (EconomyWorld World, TankerController Tanker, AnimationUI Gauge, SceneObject Part) Setup(int capacityLevel = 1)
    {
        var w = new EconomyWorld();
        if (capacityLevel > 0) w.Prefs.SetInt("CapacityValue", capacityLevel);
        var tanker = TankerFixture.Tanker(200); // capacity 100
        var o = SceneObject.Create("Gauge");
        o.AddComponent<Slider>();
        var gauge = o.AddComponent<AnimationUI>();
        gauge.textSlider = SceneObject.Create("Text", o.transform).AddComponent<Text>();
        var part = SceneObject.Create("Bar", o.transform);
        gauge.listSlider.Add(part);
        w.Tick();
        return (w, tanker, gauge, part);
    }

    [Theory]
    [InlineData(50f, "59/120")]   // exactly half: the glide stalls a few float steps short of 0.5
    [InlineData(100f, "119/120")] // exactly full: short of 1
    [InlineData(130f, "120/120")] // overfilled: the slider reaches its maximum
    public void The_glide_settles_where_32_bit_floats_leave_it(float amount, string expected)
    {
        var (w, tanker, gauge, _) = Setup();
        // A variable from a deconstructed tuple cannot itself be declared with using, so this
        // second local disposes the world when the test ends.
        using var _w = w;
        tanker.SetTanker(amount);
        // Thirty seconds is far longer than the glide needs, so what remains is float rounding and
        // not an unfinished move. A value just under 0.5 times 120 is just under 60 and shows as
        // 59.
        w.Run(30f);
        Assert.Equal(expected, gauge.textSlider!.text);
    }

    [Theory]
    [InlineData(0.5f)]
    [InlineData(0.75f)]
    public void A_frame_of_half_a_second_or_more_jumps_to_the_fill(float dt)
    {
        var (w, tanker, gauge, _) = Setup();
        using var _w = w;
        // The glide factor is twice the frame time, limited to 1. Under the default cap both cases
        // would run with a factor of about 0.67 and stop near 0.33 instead of landing on 0.5.
        w.Host.World.Time.maximumDeltaTime = 1f; // the engine caps frames at a third of a second by default
        tanker.SetTanker(50f);
        w.Tick(1, dt);
        Assert.Equal(0.5f, gauge.slider!.value);
        Assert.Equal("60/120", gauge.textSlider!.text);
    }

    [Fact]
    public void A_short_frame_moves_only_part_of_the_way()
    {
        var (w, tanker, gauge, _) = Setup();
        using var _w = w;
        tanker.SetTanker(50f);
        w.Tick(1, 0.1f); // glide factor 0.2
        // From 0 toward 0.5 with factor 0.2 gives 0.1, and 0.1 × 120 gives the 12 in the text.
        Assert.Equal(0.1f, gauge.slider!.value, 1e-6f);
        Assert.Equal("12/120", gauge.textSlider!.text);
    }

    [Theory]
    [InlineData(-5, "0/120")]
    [InlineData(500, "120/120")]
    [InlineData(37, "37/120")]
    public void The_number_stays_within_0_and_the_display_capacity(int n, string expected)
    {
        var (w, _, gauge, _) = Setup();
        using var _w = w;
        gauge.SetText(n);
        Assert.Equal(expected, gauge.textSlider!.text);
    }

    [Fact]
    public void A_capacity_purchase_rewrites_the_text_for_the_new_display_capacity()
    {
        var (w, tanker, gauge, _) = Setup();
        using var _w = w;
        tanker.SetTanker(50f);
        // No frame runs after SetTanker, so the glide has not moved the slider yet. The text must
        // be rewritten within this call, from a fill of 50/100 times 140.
        w.Game.UpdateCapacity(2); // display capacity 140; the tanker subscribed first, so the gauge sees it
        Assert.Equal("70/140", gauge.textSlider!.text);
    }

    [Fact]
    public void With_currentActive_the_parts_hide_while_empty_and_show_with_dirt()
    {
        var (w, tanker, gauge, part) = Setup();
        using var _w = w;
        gauge.currentActive = true;
        w.Tick();
        Assert.False(part.activeSelf);
        tanker.SetTanker(10f);
        w.Run(1f);
        Assert.True(part.activeSelf);
    }

    [Fact]
    public void Without_currentActive_the_gauge_stays_visible_while_empty()
    {
        var (w, _, _, part) = Setup();
        using var _w = w;
        w.Run(1f);
        Assert.True(part.activeSelf);
    }

    [Fact]
    public void A_bonus_level_hides_the_parts_for_good_and_freezes_the_gauge()
    {
        var (w, tanker, gauge, part) = Setup();
        using var _w = w;
        gauge.UpdateBonusLevel();
        // This call would normally open the gauge and show its parts; after UpdateBonusLevel it
        // must change nothing.
        gauge.SetActiveSlider(true, false);
        tanker.SetTanker(50f);
        w.Run(1f);
        Assert.False(part.activeSelf);
        Assert.Equal(0f, gauge.slider!.value);
    }

    [Fact]
    public void A_closed_gauge_freezes_until_opened_again()
    {
        var (w, tanker, gauge, part) = Setup();
        using var _w = w;
        // The first argument keeps the parts shown and the second closes the gauge, so the bar
        // stays visible while its value stands still.
        gauge.SetActiveSlider(true, true);
        tanker.SetTanker(50f);
        w.Run(1f);
        Assert.Equal(0f, gauge.slider!.value);
        Assert.True(part.activeSelf);
        gauge.SetActiveSlider(true, false);
        w.Host.World.Time.maximumDeltaTime = 1f;
        // Once reopened, a single half-second frame has a glide factor of 1 and catches up with
        // the fill at once.
        w.Tick(1, 0.5f);
        Assert.Equal(0.5f, gauge.slider.value);
    }

    [Fact]
    public void SetAnimation_tweens_the_value_in_015_s_and_pulses_the_scale_out_and_back()
    {
        var (w, _, gauge, _) = Setup();
        using var _w = w;
        gauge.SetActiveSlider(true, true); // freeze the glide so only the tween moves the slider
        var scale = gauge.transform.localScale;
        // A request above 1 is limited to 1. The scale peaks at 1.03 after 0.15 s, just as the
        // value arrives, and needs another 0.15 s to return; the 0.16 s run below leaves a little
        // slack for that.
        gauge.SetAnimation(1.4f);
        Assert.Equal(1f, gauge.animationValue);
        w.Run(0.15f);
        Assert.Equal(1f, gauge.slider!.value);
        Assert.Equal(scale * 1.03f, gauge.transform.localScale);
        w.Run(0.16f);
        Assert.Equal(scale, gauge.transform.localScale);
        Assert.False(gauge.Tween.IsActive);
    }

    [Fact]
    public void A_second_SetAnimation_ends_the_pulse_at_its_end_and_starts_from_the_last_request()
    {
        var (w, _, gauge, _) = Setup();
        using var _w = w;
        gauge.SetActiveSlider(true, true);
        var scale = gauge.transform.localScale;
        gauge.SetAnimation(0.8f);
        // Three frames are 0.05 s, so the second request arrives while both the value tween and
        // the pulse are still under way.
        w.Tick(3);
        gauge.SetAnimation(0.2f);
        Assert.Equal(scale, gauge.transform.localScale); // the old pulse was completed: back on the base scale
        w.Tick();
        Assert.InRange(gauge.slider!.value, 0.2f, 0.8f); // the new tween starts from 0.8, the last request
        w.Run(0.2f);
        Assert.Equal(0.2f, gauge.slider.value);
    }

    [Fact]
    public void A_jump_start_before_the_gauge_first_frame_pulses_about_its_own_scale()
    {
        // Built by hand because Setup runs a frame, and here SetAnimation has to come before the
        // gauge's first one. The upper bound 2.06 is the gauge's own scale of 2 times the pulse
        // peak of 1.03.
        using var w = new EconomyWorld();
        TankerFixture.Tanker();
        var o = SceneObject.Create("Gauge");
        o.transform.localScale = new Vector3(2f, 2f, 1f);
        o.AddComponent<Slider>();
        var gauge = o.AddComponent<AnimationUI>();
        gauge.SetAnimation(0f); // as the HUD does in its Start, which may come first
        w.Tick(3);
        Assert.InRange(o.transform.localScale.X, 2f, 2.06f);
        w.Run(0.4f);
        Assert.Equal(new Vector3(2f, 2f, 1f), o.transform.localScale);
    }
}
