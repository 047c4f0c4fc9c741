using Spotless.Engine;
using Spotless.Game.Cleaning;
using Spotless.Game.Flow;
using Spotless.Game.Hud;
using Spotless.Game.Player;

namespace Spotless.Game.Economy;

/// <summary>
/// The equipment store on the HUD object: opens and closes the store panel, pays for items and applies the
/// selected hose, shoes and tank looks. Selections and ownership live in the save-file store.
/// </summary>
public sealed class StoreController : Behaviour
{
    public UIActor? uiActor;
    public MachineActor? machineActor;
    public TankerController? tankerController;
    public PlayerController? playerController;
    public SceneObject? storePnl;
    /// <summary>The HUD button that opens the store.</summary>
    public Button? storeBtn;
    public List<SavePanel> listHoseSave = new();
    public int _selectedHouseCount;
    public List<SavePanel> listTankerSave = new();
    public int _selectedTankerCount;
    public List<SavePanel> listShoesSave = new();
    public int _selectedShoesCount;

    /// <summary>Levels of equipment a kind has; other selections are not stored.</summary>
    public const int MaxLevel = 4;

    public int SelectedHoseCount
    {
        get => _selectedHouseCount = SavedProgress.LoadSaved(SavedProgress.SelectedHoseCount, 1);
        set { if (SavedProgress.SaveInRange(SavedProgress.SelectedHoseCount, value, 1, MaxLevel)) _selectedHouseCount = value; }
    }

    public int SelectedTankerCount
    {
        get => _selectedTankerCount = SavedProgress.LoadSaved(SavedProgress.SelectedTankerCount, 1);
        set { if (SavedProgress.SaveInRange(SavedProgress.SelectedTankerCount, value, 1, MaxLevel)) _selectedTankerCount = value; }
    }

    public int SelectedShoesCount
    {
        get => _selectedShoesCount = SavedProgress.LoadSaved(SavedProgress.SelectedShoesCount, 1);
        set { if (SavedProgress.SaveInRange(SavedProgress.SelectedShoesCount, value, 1, MaxLevel)) _selectedShoesCount = value; }
    }

    protected override void Start()
    {
        uiActor = GetComponent<UIActor>();
        machineActor = Objects.FindFirst<MachineActor>();
        tankerController = Objects.FindFirst<TankerController>();
        playerController = Objects.FindFirst<PlayerController>();
        int hose = SelectedHoseCount, tank = SelectedTankerCount; // read even without the models: the caches are the items' tints
        if (machineActor.Alive()) machineActor.SetBarLevel(hose);
        if (tankerController.Alive()) tankerController.SetTankerUpgrade(tank);
        ShowShoes(SelectedShoesCount);
        // The items' panel is hidden until the store opens: their refusal wiggles are made now, not in play.
        foreach (var list in (ReadOnlySpan<List<SavePanel>>)[listHoseSave, listTankerSave, listShoesSave])
            foreach (var item in list)
                if (item.Alive()) Spotless.Game.Hud.PressShake.Prepare(item.sceneObject);
    }

    /// <summary>Opens (true) or closes (false) the store; its button is pressable exactly while it is closed.</summary>
    public void StoreBtn(bool active)
    {
        if (storePnl.Alive()) storePnl.SetActive(active);
        if (storeBtn.Alive()) storeBtn.interactable = !active;
        if (uiActor.Alive()) uiActor.StoreActive(active);
        StoreTextControl();
    }

    public void ActiveStoreBtn(bool active)
    {
        if (storeBtn.Alive()) storeBtn.interactable = active;
    }

    /// <summary>The selected level of a kind as last read or set, without reading the store.</summary>
    public int CachedSelection(MarketState kind) => kind switch
    {
        MarketState.Hose => _selectedHouseCount,
        MarketState.Shoes => _selectedShoesCount,
        _ => _selectedTankerCount,
    };

    /// <summary>Whether the money covers <paramref name="price"/>, by the same test a purchase makes.</summary>
    public bool CanAfford(float price) => uiActor.Alive() && price <= uiActor!.GetMoney();

    /// <summary>Pays <paramref name="price"/> and applies the item when the money covers it; otherwise changes nothing.</summary>
    public bool PriceStoreControl(float price, SavePanel savePanel)
    {
        if (!CanAfford(price)) return false;
        uiActor!.AddMoney(-price);
        BuyControl(savePanel);
        return true;
    }

    /// <summary>Selects the item's level for its kind.</summary>
    public void BuyControl(SavePanel savePnl)
    {
        switch (savePnl.marketState)
        {
            case MarketState.Hose: SetLevelHose(savePnl.level); break;
            case MarketState.Shoes: SetLevelShoe(savePnl.level); break;
            case MarketState.Tank: SetLevelTank(savePnl.level); break;
        }
    }

    public void SetLevelHose(int level)
    {
        if (machineActor.Alive()) machineActor.SetBarLevel(level);
        SelectedHoseCount = level;
        StoreTextControl();
    }

    public void SetLevelShoe(int level)
    {
        ShowShoes(level);
        SelectedShoesCount = level;
        StoreTextControl();
    }

    public void SetLevelTank(int level)
    {
        if (tankerController.Alive()) tankerController.SetTankerUpgrade(level);
        SelectedTankerCount = level;
        StoreTextControl();
    }

    /// <summary>Rewrites every item's text against the selected level of its kind.</summary>
    public void StoreTextControl()
    {
        Refresh(listHoseSave, SelectedHoseCount);
        Refresh(listTankerSave, SelectedTankerCount);
        Refresh(listShoesSave, SelectedShoesCount);
    }

    private static void Refresh(List<SavePanel> items, int selected)
    {
        foreach (var item in items)
            if (item.Alive()) item.PressedControl(selected);
    }

    // The shoes item kind: the player shows the shoe model of the selected level.
    private void ShowShoes(int level)
    {
        if (playerController.Alive()) playerController.UpgradeShoes(level);
    }
}
