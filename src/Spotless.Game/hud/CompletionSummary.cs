using System.Globalization;
using Spotless.Engine;
using Spotless.Game.Tutorial;

namespace Spotless.Game.Hud;

/// <summary>
/// What the completion panel tells the player while it is open: the stars this street earned (the ones the
/// progress bar shows, so none while its stars stay dark on a first play, and then the reason), the coins
/// earned on the street and the time taken, and the street as it was at the start beside how it is now.
/// Lives on the panel, so it refreshes whenever the panel opens and while it stays open.
/// </summary>
public sealed class CompletionSummary : Behaviour
{
    /// <summary>The three star pictures, left to right.</summary>
    public List<Image> stars = new();
    public string earnedSprite = "hud/star";
    public string emptySprite = "hud/star_slot";
    public Text? message;
    public string clearedMessage = "The street is sparkling clean!";
    public string moreStarsMessage = "Clean it all for three stars!";
    public string firstPlayMessage = "Finish the tutorial to earn stars";
    public Text? coinsText;
    public Text? timeText;
    /// <summary>Pictures that show the street at the level's start and now; filled by <see cref="StreetSnapshots"/>.</summary>
    public Image? beforeImage;
    public Image? afterImage;

    [NotCopied] private AnimationUI_Level? _bar;
    [NotCopied] private int _shownStars = -1;
    [NotCopied] private bool _shownFirstPlay;

    protected override void OnEnable()
    {
        _shownStars = -1;
        if (!_bar.Alive()) _bar = Objects.FindFirst<AnimationUI_Level>();
        Refresh();
        var snapshots = Objects.FindFirst<StreetSnapshots>();
        if (snapshots.Alive()) snapshots.ShowOn(beforeImage, afterImage);
    }

    protected override void Update() => Refresh();

    private void Refresh()
    {
        // The card shows exactly the stars the bar shows, which keeps them dark on a first play: then it says why.
        int earned = _bar.Alive() ? _bar.ShownStars : 0;
        bool firstPlay = !TutorialManager.IsCompletedInStore();
        if (earned != _shownStars || firstPlay != _shownFirstPlay)
        {
            _shownStars = earned;
            _shownFirstPlay = firstPlay;
            for (int i = 0; i < stars.Count; i++)
                if (stars[i].Alive()) stars[i].sprite = i < earned ? earnedSprite : emptySprite;
            if (message.Alive()) message.text = firstPlay ? firstPlayMessage : earned >= 3 ? clearedMessage : moreStarsMessage;
        }
        var hud = UIActor.Instance;
        if (!hud.Alive()) return;
        if (coinsText.Alive()) coinsText.SetValue(hud.coinsEarned, "F0", "+");
        if (timeText.Alive())
        {
            Span<char> buf = stackalloc char[32];
            int n = FormatTime(Time.timeAsDouble - hud.levelStartTime, buf);
            timeText.SetChars(buf[..n]);
        }
    }

    /// <summary>Minutes and seconds, "2:05"; an hour or more as "1:02:05".</summary>
    public static string FormatTime(double seconds)
    {
        Span<char> buf = stackalloc char[32];
        return new string(buf[..FormatTime(seconds, buf)]);
    }

    // The same into a buffer (32 characters hold any time), so the card's clock makes no string per frame.
    private static int FormatTime(double seconds, Span<char> into)
    {
        long s = (long)Math.Max(0, Math.Floor(seconds));
        long lead = s >= 3600 ? s / 3600 : s / 60;
        if (!lead.TryFormat(into, out int n, default, CultureInfo.InvariantCulture)) return 0;
        if (s >= 3600) n = TwoDigits(s / 60 % 60, into, n);
        return TwoDigits(s % 60, into, n);
    }

    // ":mm" or ":ss" after what is written, for a value of 0 to 59.
    private static int TwoDigits(long v, Span<char> into, int at)
    {
        into[at] = ':';
        into[at + 1] = (char)('0' + v / 10);
        into[at + 2] = (char)('0' + v % 10);
        return at + 3;
    }
}
