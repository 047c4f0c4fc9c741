using Spotless.Engine;
using Spotless.Game.Economy;
using Spotless.Game.Tests.Hud;

namespace Spotless.Game.Tests.Economy;

public class UpgradeActorTests
{
    private static (EconomyWorld World, HudFixture Hud, UpgradeActor Zone) Setup()
    {
        var w = new EconomyWorld(money: 0f);
        var zone = SceneObject.Create("Upgrade zone").AddComponent<UpgradeActor>();
        zone._canvas = SceneObject.Create("Zone canvas", zone.transform);
        zone._collider = zone.sceneObject.AddComponent<BoxCollider>();
        zone._collider.isTrigger = true;
        var hud = new HudFixture();
        w.Tick();
        return (w, hud, zone);
    }

    [Fact]
    public void Opening_pulses_at_once_and_shows_the_panel_035_s_later()
    {
        var (w, hud, zone) = Setup();
        using var _ = w;
        zone.SetTrigger(true);
        Assert.True(zone.isActive);
        Assert.Equal([HapticPulse.Light], w.Haptics.Pulses);
        Assert.False(hud.Hud.pnl_Upgrade!.activeSelf);
        w.Run(0.33f);
        Assert.False(hud.Hud.pnl_Upgrade.activeSelf);
        w.Run(0.04f);
        Assert.True(hud.Hud.pnl_Upgrade.activeSelf);
        Assert.False(hud.Hud.joystick!.sceneObject.activeSelf);
        Assert.False(hud.Store.storeBtn!.interactable);
    }

    [Fact]
    public void The_close_button_hides_the_panel_and_closes_the_zone_at_once()
    {
        var (w, hud, zone) = Setup();
        using var _ = w;
        zone.SetTrigger(true);
        w.Run(0.5f);
        hud.Hud.UpgradeBtn();
        Assert.False(zone.isActive);
        Assert.False(hud.Hud.pnl_Upgrade!.activeSelf);
        Assert.Equal(2, w.Haptics.Pulses.Count);
        w.Run(0.5f);
        Assert.False(hud.Hud.pnl_Upgrade.activeSelf); // closing never re-opens the panel
    }

    [Fact]
    public void SetActiveModel_hides_the_canvas_and_switches_the_trigger_volume()
    {
        var (w, _, zone) = Setup();
        using var __ = w;
        zone.SetActiveModel(false);
        Assert.False(zone._canvas!.activeSelf);
        Assert.False(zone._collider!.enabled);
        zone.SetActiveModel(true);
        Assert.True(zone._canvas.activeSelf);
        Assert.True(zone._collider.enabled);
    }
}
