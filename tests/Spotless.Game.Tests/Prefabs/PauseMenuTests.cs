using Spotless.Engine;
using Spotless.Game.Hud;

namespace Spotless.Game.Tests.Prefabs;

/// <summary>Esc pauses the street: the clock stops, the panel shows, and its buttons resume or restart.</summary>
public class PauseMenuTests
{
    private static void Esc(HudStage stage)
    {
        var input = stage.Host.World.Input;
        input.SetKey(Key.Escape, true);
        stage.Host.Tick(HudStage.Frame);
        input.SetKey(Key.Escape, false);
        stage.Host.Tick(HudStage.Frame);
    }

    [Fact]
    public void Escape_stops_the_clock_until_escape_again_or_the_resume_button()
    {
        using var stage = new HudStage();
        var pause = Objects.FindFirst<PauseMenu>()!;
        var time = stage.Host.World.Time;

        Esc(stage);
        Assert.True(pause.IsPaused);
        Assert.Equal(0f, time.timeScale);
        double frozen = time.frameTimeAsDouble;
        stage.Host.Tick(10, HudStage.Frame);
        Assert.Equal(frozen, time.frameTimeAsDouble);

        stage.Press("Menus/Pause Panel/Card/Resume Button");
        Assert.False(pause.IsPaused);
        Assert.Equal(1f, time.timeScale);

        Esc(stage);
        Esc(stage);
        Assert.False(pause.IsPaused);
        Assert.Equal(1f, time.timeScale);
    }

    [Fact]
    public void Restart_reloads_the_street_running()
    {
        using var stage = new HudStage();
        var before = Objects.FindFirst<PauseMenu>()!;
        Esc(stage);
        stage.Press("Menus/Pause Panel/Card/Restart Button");
        stage.Host.Tick(HudStage.Frame);
        var after = Objects.FindFirst<PauseMenu>();
        Assert.False(before.Alive());
        Assert.True(after.Alive());
        Assert.False(after!.IsPaused);
        Assert.Equal(1f, stage.Host.World.Time.timeScale);
    }
}
