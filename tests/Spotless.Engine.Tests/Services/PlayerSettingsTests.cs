/*
 * Checks that the render scale is kept in range and that the version counter moves by one when the
 * kept value changes.
 */
using Spotless.Engine;
using Xunit;

namespace Spotless.Engine.Tests.Services;

public class PlayerSettingsTests
{
    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(0.1f, PlayerSettings.MinRenderScale)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 1f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Render_scale_stays_between_its_floor_and_full_size(float asked, float kept)
    {
        // Values below the floor are raised to it, while 3, NaN and infinity all end as 1.
        var s = new PlayerSettings { renderScale = asked };
        Assert.Equal(kept, s.renderScale);
    }

    [Fact]
    public void Only_a_real_change_of_render_scale_moves_the_version()
    {
        var s = new PlayerSettings();
        int v = s.version;
        // The default is already 1, so this assignment changes nothing.
        s.renderScale = 1f;
        Assert.Equal(v, s.version);
        s.renderScale = 0.75f;
        Assert.Equal(v + 1, s.version);
    }
}
