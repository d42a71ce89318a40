using _Drenvik_.Scripts.Game.Skins;
using Engine.UI;
using Tovask.Scripts.Systems.CurrencySystem;

namespace _Drenvik_.Scripts.UI.Shop;

/// <summary>The random common unlock is tappable exactly while the currency covers its price; a layer greys it out otherwise.</summary>
public sealed class RandomWithCurrencyButton : Component, IUpdate
{
    [Designer] public SceneObject? inactiveStateLayer;

    private Button? button;

    protected override void Awake() => button = GetComponent<Button>();

    public void Update()
    {
        var first = SkinManager.FirstSkin;
        bool interactable = first is not null && first.Price <= GameCurrencyManager.CurrencyAmount;
        if (button is not null) button.Interactable = interactable;
        if (inactiveStateLayer is not null && inactiveStateLayer.ActiveSelf == interactable) inactiveStateLayer.SetActive(!interactable);
    }
}
