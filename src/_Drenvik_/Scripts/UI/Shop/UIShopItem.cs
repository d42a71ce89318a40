using System.Numerics;
using _Drenvik_.Scripts.Game.Skins;
using Engine.Rendering;
using Engine.UI;
using Packages.Tweening;

namespace _Drenvik_.Scripts.UI.Shop;

/// <summary>
/// The button of one skin in the shop's grids: shows its icons and state, selects an unlocked skin
/// when tapped, performs the unlock chosen by the random unlocker and flashes during its roulette.
/// </summary>
public sealed class UIShopItem : Behaviour, IRandomUnlockButton
{
    public const float HighlightSeconds = 0.2f;

    [Designer] public Image? openedIcon;
    [Designer] public Image? closedIcon;

    /// <summary>One per state, indexed by its value: locked, unlocked, selected.</summary>
    [Designer] public SceneObject[] stateObjects = Array.Empty<SceneObject>();

    [Designer] public Image? highlight;
    [Designer] public ParticleSystem? openParticleSystem;

    private ShopItem? settings;
    private Action<EItemState>? stateHandler;
    private ShopItem? subscribedTo;

    public ShopItem? Settings => settings;

    public void Initialize(ShopItem shopItem)
    {
        ArgumentNullException.ThrowIfNull(shopItem);
        Unsubscribe();
        settings = shopItem;
        if (IsActiveAndEnabled) Subscribe();
        if (openedIcon is not null) openedIcon.Sprite = shopItem.OpenedIcon;
        if (closedIcon is not null) closedIcon.Sprite = shopItem.ClosedIcon;
        ApplyState(shopItem.State);
    }

    public void HandleClicked()
    {
        if (settings is null) return;
        if (settings.State == EItemState.Unlocked) PlayButtonAnimation();
        settings.HandleClicked();
    }

    public void Unlock()
    {
        if (settings is null) return;
        openParticleSystem?.Play();
        settings.Unlock();
        HandleClicked();
        if (SettingsType() is { } kind) SkinManager.CheckForLockedItems(kind);
    }

    public void DoHighlight()
    {
        if (highlight is null) return;
        var frame = highlight.SceneObject;
        frame.SetActive(true);
        // Each highlight schedules its own hide: a second one within the window does not extend the first.
        Tweens.DelayedCall(HighlightSeconds, () =>
        {
            if (frame.IsAlive) frame.SetActive(false);
        });
    }

    public bool IsLocked() => settings?.State == EItemState.Locked;

    public Type? SettingsType() => settings?.GetType();

    private void ApplyState(EItemState state)
    {
        foreach (var o in stateObjects)
            if (o is not null) o.SetActive(false);
        int index = (int)state;
        if (index >= 0 && index < stateObjects.Length && stateObjects[index] is { } shown) shown.SetActive(true);
    }

    private void PlayButtonAnimation()
    {
        var button = Transform;
        button.KillTweens();
        button.LocalScale = Vector3.One;
        button.TweenPunchScale(new Vector3(0.12f, 0.12f, 0f), 0.3f, 4, 1f).OnComplete(() => button.LocalScale = Vector3.One);
        if (openedIcon is null) return;
        var icon = openedIcon.Transform;
        icon.KillTweens();
        icon.LocalScale = Vector3.One;
        icon.TweenPunchScale(new Vector3(0.2f, 0.2f, 0f), 0.3f, 4, 1f).OnComplete(() => icon.LocalScale = Vector3.One);
    }

    // Listening only while shown: a button filled in a grid that never opened gets no OnDestroy, and a
    // handler left on the long-lived skin asset would keep the whole level's scene alive.
    protected override void OnEnable()
    {
        if (settings is null) return;
        Subscribe();
        ApplyState(settings.State);
    }

    protected override void OnDisable() => Unsubscribe();

    private void Subscribe()
    {
        if (settings is null || subscribedTo == settings) return;
        Unsubscribe();
        stateHandler ??= ApplyState;
        settings.StateChanged += stateHandler;
        subscribedTo = settings;
    }

    private void Unsubscribe()
    {
        if (subscribedTo is null) return;
        subscribedTo.StateChanged -= stateHandler!;
        subscribedTo = null;
    }
}
