/*
 * Checks that an Animator on a new object keeps its float, bool and integer parameters by name,
 * and that a name not yet set reads as zero or false.
 */
using Spotless.Engine;

namespace Spotless.Engine.Tests.Animation;

public class AnimatorTests
{
    [Fact]
    public void Unknown_parameters_read_as_defaults()
    {
        using var host = new GameHost();
        var a = SceneObject.Create("rig").AddComponent<Animator>();
        Assert.Equal(0f, a.GetFloat("Speed"));
        Assert.False(a.GetBool("SellCar"));
        Assert.Equal(0, a.GetInteger("Level"));
        // Runs after the reads, so a GetFloat that added the name it was asked for would fail
        // here.
        Assert.False(a.HasParameter("Speed"));
    }

    [Fact]
    public void Each_kind_keeps_its_own_values_by_name()
    {
        using var host = new GameHost();
        var a = SceneObject.Create("player").AddComponent<Animator>();
        a.SetFloat("Speed", 0.4f);
        a.SetFloat("Speed", a.GetFloat("Speed") + 0.1f);
        a.SetBool("Game", true);
        a.SetInteger("Game", 3); // same name, other kind: independent
        a.SetBool("Upgrade", true);
        a.SetBool("Upgrade", false);
        Assert.Equal(0.5f, a.GetFloat("Speed"));
        Assert.True(a.GetBool("Game"));
        Assert.Equal(3, a.GetInteger("Game"));
        Assert.Equal(0f, a.GetFloat("Game"));
        Assert.False(a.GetBool("Upgrade"));
        // Setting false still leaves the parameter present, though its value equals the default.
        Assert.True(a.HasParameter("Upgrade"));
    }
}
