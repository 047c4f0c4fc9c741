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
    /// <summary>Shows the price, "EQUIP" or "EQUIPPED".</summary>
    public Text? textPrice;
    /// <summary>The tag behind the text: coloured by what a press would do (equipped, equip, buy, cannot afford).</summary>
    public Image? priceTag;
    /// <summary>The item's picture; dimmed while the item is neither owned nor affordable.</summary>
    public Image? picture;
    public Color equippedColor = new(0.204f, 0.78f, 0.349f);
    public Color equipColor = new(0.357f, 0.486f, 0.98f);
    public Color buyColor = new(1f, 0.69f, 0.125f);
    public Color unaffordableColor = new(0.898f, 0.282f, 0.302f);
    public MarketState marketState;
    public float price;
    public int level;
    public int _buttonPressedValue;

    public const string SelectText = "EQUIPPED";
    public const string UseText = "EQUIP";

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

    // Money can arrive while the store is open (coins of a sale still flying): the tints follow it. Runs only
    // while the store panel is open; the selection comes from the store's cache, the money from memory.
    protected override void Update()
    {
        if (storeController.Alive()) Tint(storeController.CachedSelection(marketState), _buttonPressedValue == 1);
    }

    private void Tint(int selectedLevel, bool owned)
    {
        bool affordable = owned || !storeController.Alive() || storeController.CanAfford(price);
        if (priceTag.Alive())
            priceTag.color = level == selectedLevel ? equippedColor : owned ? equipColor : affordable ? buyColor : unaffordableColor;
        if (picture.Alive()) picture.color = affordable ? Color.White : UIData.DimmedColor;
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
        else
        {
            // Refused: the item wiggles and the refusal sounds (no haptic pulse, no change).
            Spotless.Game.Hud.PressShake.Play(sceneObject);
            Spotless.Game.Audio.SoundManager.PurchaseRefused();
            return;
        }
        var v = VibrationManager.Instance;
        if (v.Alive()) v.Vibrate_GoodJobFeedback();
    }

    /// <summary>"EQUIPPED" on the selected level, "EQUIP" on another owned one, else the price.</summary>
    public void PressedControl(int selectedLevel)
    {
        bool owned = ButtonPressedValue == 1;
        Tint(selectedLevel, owned);
        if (!textPrice.Alive()) return;
        if (level == selectedLevel) textPrice.text = SelectText;
        else if (owned) textPrice.text = UseText;
        else textPrice.SetValue(price);
    }
}
