/*
 * Checks the template's tutorial panel twice: on a panel built by hand inside a MenuFixture, and
 * on the one authored in the template scene. In both, tutorialType picks the active picture, index
 * 0 for Slide and index 1 for Joystick, and tutorialTxt becomes the caption. Closing must hide the
 * panel and set playGame on the manager. The first test calls CloseTutorial directly, while the
 * second reaches it by pointer input on the button.
 */
using Spotless.Engine;
using Spotless.Game.Template;

namespace Spotless.Game.Tests.Template;

public class TutorialPanelTests
{
    public static TheoryData<TutorialType> Types => new() { TutorialType.Slide, TutorialType.Joystick };

    [Theory]
    [MemberData(nameof(Types))]
    public void The_panel_shows_the_picture_the_settings_pick_and_a_pulsing_caption_until_closed(TutorialType type)
    {
        var settings = new VorbelUISettings { tutorialType = type, tutorialTxt = "Drag to move" };
        settings.SetDefaultMechanichalSetting();
        // Assigned inside the fixture's callback, so it can be read only once the fixture is
        // constructed.
        Game.Template.Tutorial? tutorial = null;
        using var f = new MenuFixture(settings, extra: root =>
        {
            var panel = MenuFixture.Child(root, "Tutorial");
            tutorial = panel.AddComponent<Game.Template.Tutorial>();
            var slide = MenuFixture.Child(panel, "Slide");
            var stick = MenuFixture.Child(panel, "Joystick");
            // Both pictures start hidden, so the one found active later was switched on by the
            // panel.
            slide.SetActive(false);
            stick.SetActive(false);
            tutorial.tutorials = [slide, stick];
            tutorial.tutorialText = MenuFixture.Child(panel, "Caption").AddComponent<Text>();
        });
        Assert.Equal(type == TutorialType.Slide, tutorial!.tutorials[0]!.activeSelf);
        Assert.Equal(type == TutorialType.Joystick, tutorial.tutorials[1]!.activeSelf);
        Assert.Equal("Drag to move", tutorial.tutorialText!.text);

        // Half a second takes the caption near its largest scale and the next half second back
        // near 1, so one pulse lasts about a second.
        f.Run(0.5f);
        Assert.InRange(tutorial.tutorialText.transform.localScale.X, 1.25f, 1.3f);
        f.Run(0.5f);
        Assert.InRange(tutorial.tutorialText.transform.localScale.X, 1f, 1.05f);

        tutorial.CloseTutorial();
        Assert.True(f.Manager.playGame);
        Assert.False(tutorial.sceneObject.activeSelf);
        Assert.False(Tween.IsTweening(tutorial.tutorialText.transform));
    }

    [Fact]
    public void The_authored_panel_shows_the_assets_picture_and_caption_and_its_button_closes_it()
    {
        var lib = new ContentLibrary(null, [typeof(UIMANAGER).Assembly]);
        using var host = new GameHost(lib.SingleScene("scenes/dev/template.json"));
        host.LoadScene(0);
        host.Tick(3, 1f / 60f);
        var tutorial = Objects.FindFirst<Game.Template.Tutorial>()!;
        var settings = UIMANAGER.Instance!.uiSettings!;
        Assert.Equal(settings.tutorialTxt, tutorial.tutorialText!.text);
        Assert.Equal([settings.tutorialType == TutorialType.Slide, settings.tutorialType == TutorialType.Joystick],
            tutorial.tutorials.Select(t => t!.activeSelf));

        var button = tutorial.transform.Find("Play Button")!.GetComponent<UiRect>()!;
        // Press and release each get a tick of their own, so the button sees both states.
        host.World.Input.SetPointer(true, button.screenCenter);
        host.Tick(1f / 60f);
        host.World.Input.SetPointer(false, button.screenCenter);
        host.Tick(1f / 60f);
        Assert.False(tutorial.sceneObject.activeSelf);
        Assert.True(UIMANAGER.Instance!.playGame);
    }
}
