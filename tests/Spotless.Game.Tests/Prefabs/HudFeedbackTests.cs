/*
 * Drives the HUD through HudStage, which builds a host with chosen money, stored keys or screen
 * size and offers presses and lookups by path. Each test brings about one situation, such as a
 * refused purchase, a finished street or a visible hint, ticks the host so the HUD can react, and
 * then reads colours, texts, sprites and screen rectangles. The order of ticks and reads matters,
 * because the wiggle, the stars and the hint's place change from frame to frame.
 */
using System.Numerics;
using Spotless.Engine;
using Spotless.Game.Economy;
using Spotless.Game.Flow;
using Spotless.Game.Hud;
using Spotless.Game.Tutorial;

namespace Spotless.Game.Tests.Prefabs;

/// <summary>What the shipped HUD tells the player around a press, a hint and the end of a street.</summary>
public class HudFeedbackTests
{
    [Fact]
    public void A_store_item_the_money_does_not_cover_shows_a_red_tag_and_a_dim_picture_and_wiggles_back_into_place_when_pressed()
    {
        // 100 coins lie below the price of the level 3 hose. The level 1 hose is already equipped,
        // so it serves as the normal case beside it.
        using var stage = new HudStage(money: 100f);
        var audio = new RecordingAudio();
        // The recording service is set before the SoundManager is added and before any press, so
        // the refusal sound ends up in its list.
        stage.Host.World.Services.Set<AudioService>(audio);
        SceneObject.Create("Sound").AddComponent<Spotless.Game.Audio.SoundManager>();
        stage.Press("Header/Store Button/Face");
        var item = stage.Hud.storeController!.listHoseSave.Single(i => i.level == 3);
        var cheap = stage.Hud.storeController.listHoseSave.Single(i => i.level == 1);
        Assert.Equal(item.unaffordableColor, item.priceTag!.color);
        Assert.Equal(UIData.DimmedColor, item.picture!.color);
        Assert.Equal(cheap.equippedColor, cheap.priceTag!.color);
        Assert.Equal(Color.White, cheap.picture!.color);

        var rect = item.GetComponent<UiRect>()!;
        // The resting position is read before the press, because both later checks compare with
        // it: different during the wiggle, exactly equal after it.
        var rest = rect.anchoredPosition;
        var at = rect.screenCenter;
        var input = stage.Host.World.Input;
        // The pointer is moved by hand, one tick down and three after the release, so the number
        // of frames is known and the check lands inside the wiggle.
        input.SetPointer(true, at);
        stage.Host.Tick(HudStage.Frame);
        input.SetPointer(false, at);
        stage.Host.Tick(3, HudStage.Frame);
        Assert.NotEqual(rest, rect.anchoredPosition); // mid-wiggle
        Assert.Contains(audio.Sounds, p => p.clip == Spotless.Game.Audio.SoundBank.PurchaseRefused.name);
        stage.Host.Tick(30, HudStage.Frame);
        Assert.Equal(rest, rect.anchoredPosition);
        // The refused press must leave the balance at 100 and the tag showing the price, which
        // rules out a purchase that merely looks refused.
        Assert.Equal(100f, stage.Prefs.GetFloat(SavedProgress.Money));
        Assert.Equal(NumberText.Format(item.price), item.textPrice!.text);
    }

    [Fact]
    public void An_upgrade_tile_the_money_does_not_cover_has_a_red_price_tag_until_the_money_covers_it()
    {
        // 70 coins cover Speed, which starts at 60, but not Power, which starts at 100, so one
        // panel shows both tag colours at once.
        using var stage = new HudStage(money: 70f);
        stage.Hud.SetUpgradePnl(true);
        stage.Host.Tick(HudStage.Frame);
        var powerTag = stage.Find<Image>("Upgrade Panel/Card/Power/Face/Price Tag");
        var speedTag = stage.Find<Image>("Upgrade Panel/Card/Speed/Face/Price Tag");
        Assert.Equal(UIData.UnaffordableTagColor, powerTag.color);
        Assert.NotEqual(UIData.UnaffordableTagColor, speedTag.color);
        // The affordable Speed tag supplies the normal colour that the Power tag must take on
        // later, so no colour value is written into the test.
        var authored = speedTag.color;
        stage.Press("Upgrade Panel/Card/Power/Face");
        Assert.True(stage.Find<PressShake>("Upgrade Panel/Card/Power").IsShaking);
        // The balance becomes 170, enough for Power at 100. The panel is shown again before its
        // tag is read.
        stage.Hud.AddMoney(100f);
        stage.Hud.SetUpgradePnl(true);
        Assert.Equal(authored, powerTag.color);
    }

    // share, tutorial done, stars on the card, the message's kind
    [Theory]
    [InlineData(0.72f, true, 1, "more")]
    [InlineData(0.86f, true, 2, "more")]
    [InlineData(0.995f, true, 3, "cleared")]
    [InlineData(0.9f, false, 0, "first")]
    public void The_completion_card_shows_the_stars_the_progress_bar_shows_and_on_a_first_play_says_why_there_are_none(
        float share, bool tutorialDone, int stars, string message)
    {
        // The tutorial key is written only for the rows that need it; the last row leaves it
        // unset, as on a first play.
        using var stage = new HudStage(prefs: p => { if (tutorialDone) p.SetInt(SavedProgress.CompletedTutorail, 1); });
        var bar = Objects.FindFirst<AnimationUI_Level>()!;
        var sale = Objects.FindFirst<SellCarController>()!;
        sale.playerController = null; // the yard has no dirt: the share is set here instead of collected
        // The share goes straight into the field behind the total, which both the bar and the card
        // are then expected to reflect.
        sale._tankerTotalValue = share;
        stage.Host.Tick(5, HudStage.Frame); // the bar's stars advance one a frame

        stage.Hud.SetNextLevelPanel(true, true);
        stage.Host.Tick(HudStage.Frame);
        var card = stage.Find<CompletionSummary>("Completed Panel");
        Assert.Equal(stars, card.stars.Count(s => s.sprite == card.earnedSprite));
        // The stars are tested from the third down, so the highest lit one gives the count: with
        // the second lit and the third dark, the result is 2.
        int shownOnBar = bar.thirdStar!.activeSelf ? 3 : bar.secondStar!.activeSelf ? 2 : bar.firstStar!.activeSelf ? 1 : 0;
        // Card and bar are held to the same number. The first-play row expects 0 at a share of
        // 0.9, although 0.72 already earns one star once the tutorial is done.
        Assert.Equal(shownOnBar, stars);
        string expected = message switch { "first" => card.firstPlayMessage, "cleared" => card.clearedMessage, _ => card.moreStarsMessage };
        Assert.Equal(expected, card.message!.text);
    }

    [Fact]
    public void The_completion_card_counts_the_coins_earned_on_the_street_but_not_the_spending_and_the_time_taken()
    {
        // The opening 50 is not income. Of the three changes only 30 and 1 count, so the card
        // reads +31 while the balance stands at 61.
        using var stage = new HudStage(money: 50f);
        stage.Hud.AddMoney(30f);
        stage.Hud.AddMoney(-20f);
        stage.Hud.AddMoney(1f);
        // These ticks add up to a little over two seconds; the card drops the fraction and shows
        // 0:02.
        stage.Host.Tick(125, HudStage.Frame);
        stage.Hud.SetNextLevelPanel(true, true);
        stage.Host.Tick(HudStage.Frame);
        Assert.Equal("+31", stage.Find<Text>("Completed Panel/Card/Coins/Amount").text);
        Assert.Equal("0:02", stage.Find<Text>("Completed Panel/Card/Time/Amount").text);
    }

    /// <summary>
    /// Fractions are cut, not rounded, so 59.9 gives 0:59. From an hour on a third field appears:
    /// 3725 is 3600 + 2 × 60 + 5, hence 1:02:05.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(59.9, "0:59")]
    [InlineData(125, "2:05")]
    [InlineData(3725, "1:02:05")]
    public void Times_read_as_minutes_and_seconds(double seconds, string text) =>
        Assert.Equal(text, CompletionSummary.FormatTime(seconds));

    /// <summary>
    /// The sizes cover two 16:9 windows and one 4:3 window. The lower limit is a share of the
    /// height, so it scales with them.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(1920, 1080)]
    public void A_hint_docks_under_the_progress_bar_clear_of_the_player_and_hides_while_a_panel_is_open(int width, int height)
    {
        using var stage = new HudStage(screen: new Vector2(width, height));
        var hints = Objects.FindFirst<TutorailUI>()!;
        hints.SetTutorial(TutorialPart.SellTutorial, 3f);
        stage.Host.Tick(HudStage.Frame);
        var hint = stage.Find<UiRect>("Hints/Sell Hint");
        var bar = stage.Find<UiRect>("Header/Progress").screenRect;
        var r = hint.screenRect;
        Assert.True(hint.sceneObject.activeInHierarchy);
        Assert.True(r.y >= bar.y + bar.height, "the hint starts below the progress bar");
        // The player stands near the middle of the screen in every play view.
        Assert.True(r.y + r.height < height * 0.36f, $"the hint reaches down to {r.y + r.height} of {height}");

        // The panels are opened one at a time, and the hint must return after each, so a failure
        // names the panel that caused it.
        foreach (var panel in new[] { stage.Hud.pnl_Completed!, stage.Hud.pnl_Upgrade!, stage.Hud.storeController!.storePnl! })
        {
            panel.SetActive(true);
            stage.Host.Tick(HudStage.Frame);
            Assert.False(hint.sceneObject.activeInHierarchy, panel.name);
            panel.SetActive(false);
            stage.Host.Tick(HudStage.Frame);
            Assert.True(hint.sceneObject.activeInHierarchy, panel.name);
        }
        // With the ticks already spent, 200 more outlast the 3 seconds. activeSelf is read here
        // because the hint itself must be switched off, not just hidden by a parent.
        stage.Host.Tick(200, HudStage.Frame);
        Assert.False(hint.sceneObject.activeSelf); // the hint still goes after its own 3 seconds
    }

    [Fact]
    public void A_hint_drops_to_its_lower_dock_while_the_player_or_the_flag_would_be_under_it_and_comes_back_after()
    {
        using var stage = new HudStage();
        var hints = Objects.FindFirst<TutorailUI>()!;
        hints.SetTutorial(TutorialPart.Cleaner, 3f);
        stage.Host.Tick(HudStage.Frame);
        var hint = stage.Find<UiRect>("Hints/Clean Hint");
        // The upper place is kept as a value to compare with, both when the hint drops and when it
        // returns.
        var upper = hint.screenRect;
        var cam = Camera.main!;
        // Something to keep in view, 1 m under a point that shows in the middle of the hint.
        var ray = cam.ScreenPointToRay(upper.center);
        var flag = SceneObject.Create("Flag").transform;
        flag.position = ray.origin + ray.direction * 12f - new Vector3(0f, 1f, 0f);
        // The flag influences the hint only through this list, which holds the transforms the hint
        // must not cover.
        hints.KeepVisible.Add(flag);
        stage.Host.Tick(2, HudStage.Frame);
        Assert.True(hints.IsLowered);
        var lower = hint.screenRect;
        Assert.True(lower.y > upper.y + upper.height, "the hint moved below where it was");
        Assert.True(hint.sceneObject.activeInHierarchy);

        // The flag stays in KeepVisible, so only its new position, behind the camera, can let the
        // hint rise again.
        flag.position = cam.transform.position - cam.transform.forward * 5f; // out of view
        stage.Host.Tick(2, HudStage.Frame);
        Assert.False(hints.IsLowered);
        Assert.Equal(upper.y, hint.screenRect.y, 0.01f);
    }
}
