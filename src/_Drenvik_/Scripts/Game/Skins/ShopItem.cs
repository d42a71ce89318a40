using Engine.Content;
using Engine.Rendering;
using Tovask.Scripts.Systems.CurrencySystem;
using Tovask.Scripts.Systems.SaveSystem;

namespace _Drenvik_.Scripts.Game.Skins;

/// <summary>
/// One entry of the shop: its price, pictures, default state and its run-time state. The state is
/// loaded by <see cref="Initialize"/> and written back only by <see cref="Save"/>; changing it saves nothing.
/// </summary>
public class ShopItem : DataAsset
{
    public const string StateKeySuffix = "shopState";

    [Designer] private EItemState defaultState;
    [Designer, ContentRange(0, 1e9)] private float price = 500f;
    [Designer] private Sprite? previewSprite;
    [Designer] private Sprite? openedIcon;
    [Designer] private Sprite? closedIcon;
    private EItemState state;

    /// <summary>Raised with the new state after every actual change.</summary>
    public event Action<EItemState> StateChanged = static _ => { };

    /// <summary>Raised with the item after it became selected by a click.</summary>
    public event Action<ShopItem> Selected = static _ => { };

    public EItemState DefaultState => defaultState;

    public EItemState State
    {
        get => state;
        private set
        {
            if (value == state) return;
            state = value;
            StateChanged(value);
        }
    }

    public float Price => price;

    /// <summary>The large picture of the item; painted on first use when the designer gave none.</summary>
    public Sprite? PreviewSprite => previewSprite ??= PaintPicture(ShopPicture.Preview);

    /// <summary>The button icon of an unlocked or selected item.</summary>
    public Sprite? OpenedIcon => openedIcon ??= PaintPicture(ShopPicture.OpenedIcon);

    /// <summary>The button icon of a locked item.</summary>
    public Sprite? ClosedIcon => closedIcon ??= PaintPicture(ShopPicture.ClosedIcon);

    /// <summary>Locked and affordable with the currency the player holds now.</summary>
    public bool CanBeOpenedWithCurrency => price <= GameCurrencyManager.CurrencyAmount && state == EItemState.Locked;

    // The asset name is the key, so two items whose names differ only in case keep two entries.
    private string StateKey => Name + StateKeySuffix;

    public void Initialize() => State = SaveManager.Load(StateKey, defaultState);

    public void Save() => SaveManager.Save(StateKey, state);

    /// <summary>The save entry <see cref="Save"/> would write now (a replay starts from the state as it is, saved or not).</summary>
    internal (string Key, int State) SaveEntry => (StateKey, (int)state);

    public virtual void Unlock() => State = EItemState.Unlocked;

    /// <summary>A click selects an unlocked item; a locked or already selected one ignores it.</summary>
    public void HandleClicked()
    {
        if (state == EItemState.Unlocked) Select();
    }

    public void Deselect()
    {
        if (state == EItemState.Selected) State = EItemState.Unlocked;
    }

    private void Select()
    {
        State = EItemState.Selected;
        Selected(this);
    }

    /// <summary>A picture the designer left out, made from the item's own data (none for a plain item).</summary>
    private protected virtual Sprite? PaintPicture(ShopPicture kind) => null;

    /// <summary>Sets the designer values of an item made in code (tests, generated content).</summary>
    internal void SetDesignerValues(EItemState defaultState, float price)
    {
        this.defaultState = defaultState;
        this.price = price;
    }
}
