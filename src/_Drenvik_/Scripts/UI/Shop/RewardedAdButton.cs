using Engine.UI;
using Tovask.Scripts.Systems.AdvertisingSystem;

namespace _Drenvik_.Scripts.UI.Shop;

/// <summary>An advertisement button is tappable exactly while a rewarded advertisement is ready; a layer greys it out otherwise.</summary>
public sealed class RewardedAdButton : Component, IUpdate
{
    [Designer] public SceneObject? inactiveStateLayer;

    private Button? button;

    protected override void Awake() => button = GetComponent<Button>();

    public void Update()
    {
        bool interactable = AdvertisingManager.IsRewardedAdAvailable;
        if (button is not null) button.Interactable = interactable;
        if (inactiveStateLayer is not null && inactiveStateLayer.ActiveSelf == interactable) inactiveStateLayer.SetActive(!interactable);
    }
}
