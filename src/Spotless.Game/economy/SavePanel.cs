using Spotless.Engine;
using Spotless.Game.Flow;

namespace Spotless.Game.Economy;

/// <summary>
/// One equipment store item. Bought once, then owned for good and selected for free; level-1 items are
/// owned from the start. Ownership is stored under the item's object name followed by "Pressed", so every
/// item needs a name of its own.
/// </summary>
public sealed class SavePanel : Behaviour
{
    public StoreController? storeController;
    public Button? btnClick;
    /// <summary>Shows the price, "USE" or "SELECT".</summary>
    public Text? textPrice;
    public MarketState marketState;
    public float price;
    public int level;
    public int _buttonPressedValue;

    public const string SelectText = "SELECT";
    public const string UseText = "USE";

    /// <summary>1 when owned; only 0 and 1 are stored.</summary>
    public int ButtonPressedValue
    {
        get => _buttonPressedValue = SavedProgress.LoadSaved(SavedProgress.PressedKey(name), 0);
        set
        {
            if (value is not (0 or 1)) return;
            SaveFile.SaveInt(SavedProgress.PressedKey(name), value);
            _buttonPressedValue = value;
        }
    }

    protected override void Awake()
    {
        storeController = Objects.FindFirst<StoreController>();
        if (level == 1) ButtonPressedValue = 1;
    }

    protected override void Start()
    {
        if (btnClick.Alive()) btnClick.onClick.AddListener(PressButton);
    }

    /// <summary>An owned item is selected; another is bought when the money covers it; otherwise nothing happens.</summary>
    public void PressButton()
    {
        if (!storeController.Alive()) return;
        if (ButtonPressedValue == 1) storeController.BuyControl(this);
        else if (storeController.PriceStoreControl(price, this)) ButtonPressedValue = 1;
        else return;
        var v = VibrationManager.Instance;
        if (v.Alive()) v.Vibrate_GoodJobFeedback();
    }

    /// <summary>"SELECT" on the selected level, "USE" on another owned one, else the price.</summary>
    public void PressedControl(int selectedLevel)
    {
        if (!textPrice.Alive()) return;
        if (level == selectedLevel) textPrice.text = SelectText;
        else if (ButtonPressedValue == 1) textPrice.text = UseText;
        else textPrice.SetValue(price);
    }
}
