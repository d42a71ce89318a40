using Engine.Content;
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
    [Designer] private float price = 500f;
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

    /// <summary>Locked and affordable with the currency the player holds now.</summary>
    public bool CanBeOpenedWithCurrency => price <= GameCurrencyManager.CurrencyAmount && state == EItemState.Locked;

    // The asset name is the key, so two items whose names differ only in case keep two entries.
    private string StateKey => Name + StateKeySuffix;

    public void Initialize() => State = SaveManager.Load(StateKey, defaultState);

    public void Save() => SaveManager.Save(StateKey, state);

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

    /// <summary>Sets the designer values of an item made in code (tests, generated content).</summary>
    internal void SetDesignerValues(EItemState defaultState, float price)
    {
        this.defaultState = defaultState;
        this.price = price;
    }
}
