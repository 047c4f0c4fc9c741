using Spotless.Engine;
using Spotless.Game.Audio;
using Spotless.Game.Economy;
using Spotless.Game.Flow;
using Spotless.Game.Tutorial;

namespace Spotless.Game.Hud;

/// <summary>
/// The HUD's level progress bar: a slider that glides toward the collected share, a percentage label, and
/// three star badges at 70, 85 and 100 %. Reaching 70 % also starts the tutorial's finish step. On a bonus
/// level it follows the share of pickups taken. Allocation-free per frame on ordinary levels.
/// </summary>
public sealed class AnimationUI_Level : Behaviour
{
    public const float TextSeconds = 0.5f;
    /// <summary>Percentages at which the first, second and third star are reached.</summary>
    public const int OneStar = 70, TwoStars = 85, ThreeStars = 100;

    public BonusLevelManager? bonusLevelManager;
    public TutorialManager? tutorialManager;
    public SellCarController? sellCarController;
    public Slider? slider;
    public Text? textPercent;
    /// <summary>The percentage at which the last finished label animation ended.</summary>
    public int levelBarCount;
    /// <summary>Stars reached so far, 0 to 3; they only advance.</summary>
    public int starCount;
    public bool isBonusLevel;
    public SceneObject? firstStar;
    public SceneObject? secondStar;
    public SceneObject? thirdStar;

    // Each label tween remembers the target it was started with in a pooled step, so a completion needs no
    // closure of its own. A step whose tween was killed is simply never returned.
    private sealed class TextStep
    {
        public int val;
        public AnimationUI_Level? bar;
        public readonly Action done;
        public TextStep() => done = Done;
        private void Done()
        {
            var b = bar!;
            b.levelBarCount = val;
            bar = null;
            b._freeSteps.Push(this);
        }
    }

    private readonly Stack<TextStep> _freeSteps = new();
    private Action<float>? _onTextValue;
    private float _textValue;
    private bool _textPending;

    protected override void Awake()
    {
        tutorialManager = TutorialManager.Instance;
        sellCarController = Objects.FindFirst<SellCarController>();
        if (!slider.Alive()) slider = GetComponent<Slider>();
        _onTextValue = v => { _textValue = v; _textPending = true; };
        // A step per frame is in flight for as long as a label tween runs: made now for up to 120 frames a
        // second, so a level's opening seconds make none.
        int ready = (int)MathF.Ceiling(TextSeconds * 120f) + 2;
        _freeSteps.EnsureCapacity(ready);
        while (_freeSteps.Count < ready) _freeSteps.Push(new TextStep());
    }

    /// <summary>How many stars the bar shows now (0 while they stay dark on a first play).</summary>
    public int ShownStars => Shown(thirdStar) ? 3 : Shown(secondStar) ? 2 : Shown(firstStar) ? 1 : 0;

    private static bool Shown(SceneObject? badge) => badge.Alive() && badge.activeSelf;

    public void SetBonus(bool active, BonusLevelManager? bonusLevel)
    {
        bonusLevelManager = bonusLevel;
        isBonusLevel = active;
    }

    protected override void Update()
    {
        if (!sellCarController.Alive()) return;
        float a = Progress();
        int val = (int)(a * 100f);
        UpdateStars(val);
        // With the clock stopped (the pause panel) no label tween advances or ends, so one started each frame
        // would pile up, with its step, for as long as the pause lasts.
        if (Time.deltaTime > 0f) AnimateText(val);
        if (slider.Alive())
        {
            float v = slider.value;
            slider.value = v + (a - v) * Math.Clamp(2f * Time.deltaTime, 0f, 1f);
        }
    }

    // The label shows what the last label tween wrote this frame; formatting once here keeps the text from
    // being rebuilt by every running tween.
    protected override void LateUpdate()
    {
        if (!_textPending) return;
        _textPending = false;
        if (textPercent.Alive()) textPercent.SetValue(_textValue, "F0", "%");
    }

    private float Progress()
    {
        if (isBonusLevel) Debug.Log(ValueLine());
        return Share();
    }

    // The bonus level's line every frame. The value is the share of pickups left, so every line it can show
    // is made once, when the count of pickups is first seen; a pickup in play then builds no text.
    [NotCopied] private string[] _valueLines = [];
    [NotCopied] private int _linesForTotal = -1;

    private string ValueLine()
    {
        var m = bonusLevelManager;
        if (!m.Alive()) return ValueLine(0f);
        int total = m.totalMoney;
        if (total != _linesForTotal && total is > 0 and <= MaxPrebuiltLines)
        {
            _valueLines = new string[total + 1];
            for (int k = 0; k <= total; k++) _valueLines[k] = "value : " + NumberText.Format((float)k / total);
            _linesForTotal = total;
        }
        int left = m.sceneMoney;
        return total == _linesForTotal && (uint)left < (uint)_valueLines.Length ? _valueLines[left] : ValueLine(RemainingPickups());
    }

    private const int MaxPrebuiltLines = 4096;
    [NotCopied] private float _loggedValue = float.NaN;
    [NotCopied] private string _valueLine = "";

    private string ValueLine(float value)
    {
        if (BitConverter.SingleToInt32Bits(value) != BitConverter.SingleToInt32Bits(_loggedValue))
        {
            _loggedValue = value;
            _valueLine = "value : " + NumberText.Format(value);
        }
        return _valueLine;
    }

    // The share without the bonus level's log line, for readers outside the frame step.
    private float Share()
    {
        if (isBonusLevel) return 1f - RemainingPickups();
        float share = sellCarController!.tankerTotalValue;
        return share >= 0.99f ? 1f : share;
    }

    private float RemainingPickups() =>
        bonusLevelManager.Alive() ? (float)bonusLevelManager.sceneMoney / bonusLevelManager.totalMoney : 0f;

    // At most one star change per frame.
    private void UpdateStars(int val)
    {
        bool completed = TutorialManager.IsCompletedInStore();
        if (val >= OneStar)
        {
            if (tutorialManager.Alive()) tutorialManager.CompletedTutorial();
            if (starCount == 0)
            {
                starCount = 1;
                if (completed) { Show(firstStar, true); SoundManager.StarLit(1); }
                return;
            }
        }
        if (completed && val >= TwoStars && starCount == 1)
        {
            starCount = 2;
            SoundManager.StarLit(2);
            Show(firstStar, false);
            Show(secondStar, true);
            return;
        }
        if (completed && val == ThreeStars && starCount == 2)
        {
            starCount = 3;
            SoundManager.StarLit(3);
            Show(firstStar, false);
            Show(secondStar, false);
            Show(thirdStar, true);
        }
    }

    // A new label tween every frame and none stopped: the label trails the true value by up to half a second.
    private void AnimateText(int val)
    {
        val = Math.Clamp(val, 0, 100);
        var step = _freeSteps.Count > 0 ? _freeSteps.Pop() : new TextStep();
        step.val = val;
        step.bar = this;
        Tween.Float(levelBarCount, val, TextSeconds, _onTextValue!).SetTarget(this).OnComplete(step.done);
    }

    private static void Show(SceneObject? badge, bool shown)
    {
        if (badge.Alive()) badge.SetActive(shown);
    }
}
