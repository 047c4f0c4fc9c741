/*
 * Checks that play itself advances the tutorial, and that the progress belongs to one level. The
 * first test fills a tanker and completes a sale, watching the manager's step flags rather than
 * calling the steps. The second runs three steps by hand in one level, loads the next, and expects
 * a new manager with its flags and part at their starting values.
 */
using Spotless.Engine;
using Spotless.Game.Economy;
using Spotless.Game.Flow;
using Spotless.Game.Tests.Economy;
using Spotless.Game.Tests.Flow;
using Spotless.Game.Tutorial;

namespace Spotless.Game.Tests.Tutorial;

/// <summary>The milestones reach the sequencer from the parts of the game where they happen.</summary>
public class TutorialPlayTests
{
    [Fact]
    public void A_full_tanker_starts_the_selling_step_and_the_end_of_a_sale_the_upgrade_step()
    {
        using var w = new EconomyWorld();
        var sale = new SaleFixture(dirtVertices: 200, eachMoneyLevel: 10);
        var tutorial = SceneObject.Create("Tutorial").AddComponent<TutorialManager>();
        w.Tick();
        Assert.Same(tutorial, sale.Tanker.tutorialManager);
        Assert.Same(tutorial, sale.Seller.tutorialManager);

        sale.Tanker.SetTanker(100f); // the base capacity: full
        Assert.False(tutorial.sellTutorial);
        w.Tick(); // the tanker's own per-frame check finds it full
        Assert.True(tutorial.sellTutorial);
        Assert.False(tutorial.upgradeTutorail);

        sale.Enter();
        // 2 s falls short of the sale's 2.25 s, and the further 0.4 s makes 2.4 s, past its end.
        w.Run(2f);
        Assert.False(tutorial.upgradeTutorail); // the sale lasts 2.25 s
        w.Run(0.4f);
        Assert.True(tutorial.upgradeTutorail);
    }

    [Fact]
    public void Each_new_level_starts_the_steps_afresh_and_closes_the_upgrade_zone_again()
    {
        // Gives the level an upgrade zone whose collider shows whether the zone is open.
        var content = FlowWorld.Build(2, tutorial: true, extra: (root, _) =>
        {
            var zone = FlowWorld.Child(root, "Upgrade zone");
            var volume = zone.AddComponent<BoxCollider>();
            volume.isTrigger = true;
            zone.AddComponent<UpgradeActor>()._collider = volume;
        });
        using var w = new FlowWorld(content);
        w.Host.LoadScene(0);
        w.Tick();
        var first = TutorialManager.Instance!;
        // Called in step order, so the upgrade step opens the zone that the next level must show
        // closed.
        first.TutorialCleaner();
        first.SellTutorial();
        first.UpgradeTutorial();
        Assert.True(Objects.FindFirst<UpgradeActor>()!._collider!.enabled);

        Scenes.Load(1);
        w.Tick(2);
        var next = TutorialManager.Instance!;
        Assert.NotSame(first, next);
        Assert.Equal((false, false, false, false), (next.cleanerTutorial, next.sellTutorial, next.upgradeTutorail, next.completedTutorial));
        Assert.Equal(TutorialPart.Cleaner, next.tutorialPart);
        Assert.False(Objects.FindFirst<UpgradeActor>()!._collider!.enabled);
    }
}
