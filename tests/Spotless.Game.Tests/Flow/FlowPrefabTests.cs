/*
 * Builds prefabs from the content library inside a FlowWorld and checks the wiring their
 * components rely on. Each test spawns one prefab, ticks so that it starts, and then triggers its
 * behaviour: waiting out the arming delay, setting a tutorial part, or pressing the consent
 * button. Models must be children, since a component that hid its own object would switch itself
 * off too.
 */
using Spotless.Engine;
using Spotless.Game.Flow;
using Spotless.Game.Tests.Framework;
using Spotless.Game.Tutorial;

namespace Spotless.Game.Tests.Flow;

/// <summary>The repository's finish-zone and guide-arrow prefabs are wired as their components expect.</summary>
public class FlowPrefabTests
{
    private static SceneObject Spawn(string prefab) => Objects.Instantiate(new ContentLibrary().BuildPrefab(prefab));

    [Fact]
    public void The_finish_zone_prefab_is_hidden_and_closed_until_it_arms_itself()
    {
        using var w = new FlowWorld();
        var zone = Spawn("prefabs/finish_zone").GetComponent<LevelActor>()!;
        var volume = zone.GetComponent<Collider>()!;
        w.Tick();
        Assert.True(volume.isTrigger);
        Assert.NotSame(zone.sceneObject, zone.model!);
        Assert.Equal((false, false), (zone.model!.activeSelf, volume.enabled));
        w.Run(LevelActor.ArmDelay + 0.05f);
        Assert.Equal((true, true), (zone.model.activeSelf, volume.enabled));
    }

    [Fact]
    public void The_guide_arrow_prefab_turns_its_root_and_shows_its_model_child_while_guiding()
    {
        using var w = new FlowWorld();
        var arrow = Spawn("prefabs/guide_arrow").GetComponent<ArrowTutorail>()!;
        var finish = SceneObject.Create("Finish").AddComponent<LevelActor>();
        // The finish stands along +X, so a root that has turned towards it has a forward X of 1.
        finish.transform.position = new System.Numerics.Vector3(20, 0, 0);
        w.Tick();
        Assert.NotSame(arrow.sceneObject, arrow.arrowModel!);
        Assert.False(arrow.arrowModel!.activeSelf);
        arrow.SetTutorail(TutorialPart.CompletedTutorial);
        w.Tick();
        Assert.True(arrow.arrowModel.activeSelf);
        Assert.Equal(1f, arrow.transform.forward.X, 1e-4f);
    }

    [Fact]
    public void The_start_up_prefab_shows_the_desktop_consent_panel_until_its_button_is_pressed()
    {
        var prefs = new MemoryKeyValueStore();
        using var w = new FlowWorld(prefs: prefs);
        // FlowWorld installs a recording dialog. It is replaced before the prefab is spawned, so
        // the start-up code finds the one that shows a real panel.
        w.Host.World.Services.Set<IConsentDialog>(new PanelConsentDialog(w.Host.World.Log));
        var startup = Spawn("prefabs/startup");
        w.Tick();
        var consent = startup.GetComponent<ConsentPanel>()!;
        Assert.True(consent.panel!.activeSelf);
        Assert.Equal(gdpr.DefaultPolicyAddress, consent.linkText!.text);
        Assert.True(startup.isPersistent);

        var accept = consent.panel.GetComponentsInChildren<Button>().Single();
        PointerTaps.Press(w.Host, accept);
        Assert.False(consent.panel.activeSelf);
        // The press reaches the store that was handed in, because FlowWorld's write log passes
        // each write on to it.
        Assert.Equal(1, prefs.GetInt("Policy"));
    }
}
