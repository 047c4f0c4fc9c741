/*
 * Checks the number helpers of Text and the range rules of Slider. SetValue and SetValues write
 * characters that textSpan exposes, text gives them as a string, and version counts the changes,
 * so the tests compare these views with each other. Slider tests set raw values and check what is
 * read back, and the last one drags a slider through real frames.
 */
using System.Numerics;
using Spotless.Engine;

namespace Spotless.Engine.Tests.UI;

public class TextAndSliderTests
{
    /// <summary>
    /// Halves round away from zero (10.5 to 11, -0.5 to -1, 0.125 to 0.13), and -0.4 must come out
    /// as "0" without a minus sign. With a null format the number prints in its short form, 3 and
    /// not 3.00.
    /// </summary>
    [Theory]
    [InlineData(10.4f, "F0", null, null, "10")]
    [InlineData(10.5f, "F0", null, null, "11")]
    [InlineData(-0.5f, "F0", null, null, "-1")]
    [InlineData(-0.4f, "F0", null, null, "0")]
    [InlineData(266.9f, "F0", null, null, "267")]
    [InlineData(0.125f, "F2", null, null, "0.13")]
    [InlineData(42f, "F0", "%", null, "%42")]
    [InlineData(3f, null, "Lvl ", null, "Lvl 3")]
    [InlineData(0.1f, null, null, " m", "0.1 m")]
    public void SetValue_formats_with_the_invariant_culture(float value, string? format, string? prefix, string? suffix, string expected)
    {
        var t = new Text();
        t.SetValue(value, format, prefix, suffix);
        Assert.Equal(expected, t.text);
    }

    [Fact]
    public void Repeated_helper_calls_keep_the_same_string_until_the_value_changes()
    {
        var t = new Text();
        t.SetValues(59, "F0", "/", 120);
        Assert.Equal("59/120", t.text);
        var s = t.text;
        int v = t.version;
        t.SetValues(59, "F0", "/", 120);
        // Same compares references: equal text in a newly built string would fail here.
        Assert.Same(s, t.text);
        Assert.Equal(v, t.version);
        t.SetValues(60, "F0", "/", 120);
        Assert.Equal("60/120", t.text);
        Assert.Equal(v + 1, t.version);
        t.text = "manual";
        // These are the arguments of the last helper call, so a cache that ignored the direct
        // write would skip the work and leave "manual" in place.
        t.SetValues(60, "F0", "/", 120); // a direct write drops the cache
        Assert.Equal("60/120", t.text);
    }

    [Fact]
    public void Every_helper_change_shows_right_and_bumps_the_version_once()
    {
        var t = new Text();
        t.SetValues(59, "F0", "/", 120);
        for (int i = 0; i < 400; i++)
        {
            int v = t.version;
            t.SetValue(i, "F0", "$");
            Assert.Equal(v + 1, t.version);
            Assert.Equal("$" + i, t.textSpan.ToString());
            // Reads the string only at 0, 97, 194, 291 and 388, so the loop covers changes made
            // both with and without a string built in between.
            if (i % 97 == 0) Assert.Equal("$" + i, t.text);
        }
        int after = t.version;
        // 399 was never read through text, so this write has to be compared with the helper's
        // characters.
        t.text = "$399";              // the same characters written directly are no change
        Assert.Equal(after, t.version);
        Assert.Same(t.text, t.text);  // the string is made once per change, on the first read
        // The same arguments as before the loop must write again, since SetValue has replaced that
        // text.
        t.SetValues(59, "F0", "/", 120);
        Assert.Equal("59/120", t.text);
        Assert.Equal(after + 1, t.version);
    }

    [Fact]
    public void Changing_a_counter_allocates_nothing_once_its_buffer_fits()
    {
        var t = new Text();
        // A warm-up run: it grows the buffer and leaves "$999" as the longest text so far.
        for (int i = 0; i < 1000; i++) t.SetValue(i, "F0", "$");
        // Counts this thread only, so tests running in parallel do not disturb the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) t.SetValue(i, "F0", "$");
        // "199/120" has 7 characters against 4 in "$999", so the buffer must have grown with room
        // to spare.
        for (int i = 0; i < 200; i++) t.SetValues(i, "F0", "/", 120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(t.textSpan.SequenceEqual("199/120"));
    }

    [Fact]
    public void A_cloned_label_keeps_the_value_a_helper_wrote_and_its_own_buffer()
    {
        var w = new GameWorld();
        w.MakeCurrent();
        var go = new SceneObject("label");
        var t = go.AddComponent<Text>();
        t.SetValue(12, "F0", "$");
        var copy = Objects.Instantiate(go).GetComponent<Text>()!;
        Assert.Equal("$12", copy.text);
        // Each label is written after the copy was made; with a shared buffer the new characters
        // would show in the other one. Both text and textSpan are read, as a string kept from
        // earlier could hide that.
        t.SetValue(99, "F0", "$");
        Assert.Equal("$12", copy.text);
        Assert.True(copy.textSpan.SequenceEqual("$12"));
        copy.SetValue(7, "F0", "$");
        Assert.Equal("$99", t.text);
        Assert.Equal("$7", copy.text);
    }

    /// <summary>
    /// NaN falls to the minimum. The normalized value is measured from the minimum, (15 - 10) / (20
    /// - 10) = 0.5, and after rounding to whole numbers, so 3.6 becomes 4 and then 0.4.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, 1.5f, 1f, 1f)]
    [InlineData(0f, 1f, false, -3f, 0f, 0f)]
    [InlineData(0f, 1f, false, float.NaN, 0f, 0f)]
    [InlineData(10f, 20f, false, 15f, 15f, 0.5f)]
    [InlineData(0f, 10f, true, 3.6f, 4f, 0.4f)]
    public void Slider_keeps_its_value_in_range(float min, float max, bool whole, float set, float value, float normalized)
    {
        var s = new Slider { minValue = min, maxValue = max, wholeNumbers = whole };
        s.value = set;
        Assert.Equal(value, s.value, 5);
        Assert.Equal(normalized, s.normalizedValue, 5);
    }

    [Fact]
    public void Slider_range_applies_when_read_so_authored_order_does_not_matter()
    {
        // The 5 is kept although it reads as 1 under the default range, and it shows once maxValue
        // allows it. Clamping on write would lose it.
        var s = new Slider { value = 5f };
        Assert.Equal(1f, s.value);
        s.maxValue = 10f;
        Assert.Equal(5f, s.value);
        Assert.Equal(0.5f, s.normalizedValue);
    }

    [Fact]
    public void Slider_drives_its_fill_image_and_interactable_slider_follows_a_drag()
    {
        using var f = new UiFixture();
        var s = f.Add<Slider>("gauge", new Vector2(0.5f), Vector2.Zero, new Vector2(400, 40)); // x 440..840
        var fill = f.Add<Image>("fill", new Vector2(0.5f), Vector2.Zero, new Vector2(400, 40), s.transform);
        fill.filled = true;
        s.fillImage = fill;
        s.value = 0.25f;
        // No frame has run, so the fill has to follow the value directly.
        Assert.Equal(0.25f, fill.fillAmount);

        f.Tap(new Vector2(740, 360)); // not interactable: a gauge ignores the pointer
        Assert.Equal(0.25f, s.value);
        s.interactable = true;
        f.Press(new Vector2(740, 360));
        // The press alone sets the value: (740 - 440) / 400 = 0.75.
        Assert.Equal(0.75f, s.value, 4);
        // Far past the right edge at 840, the held drag still steers the slider and stops at its
        // maximum.
        f.Move(new Vector2(2000, 360));
        Assert.Equal(1f, s.value);
        f.Release(new Vector2(2000, 360));
    }
}
