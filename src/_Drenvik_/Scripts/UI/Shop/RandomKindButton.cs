using _Drenvik_.Scripts.Game.Skins;
using Tovask.Scripts.Systems.PubSubSystem;

namespace _Drenvik_.Scripts.UI.Shop;

/// <summary>A random-unlock button that disappears when every skin of its kind is unlocked, at once and on later openings.</summary>
public abstract class RandomKindButton : Component
{
    private ParameterizedAction<AllSkinsUnlockedOfType>? listener;

    protected abstract Type Kind { get; }

    protected override void OnEnable()
    {
        if (SkinManager.AllSkinsAreUnlockedOfType(Kind))
        {
            SceneObject.SetActive(false);
            return;
        }
        listener ??= OnAllSkinsUnlocked;
        PubSubManager.RegisterListener(listener);
    }

    protected override void OnDisable()
    {
        if (listener is not null) PubSubManager.UnregisterListener(listener);
    }

    private void OnAllSkinsUnlocked(AllSkinsUnlockedOfType e)
    {
        if (e.type == Kind) SceneObject.SetActive(false);
    }
}
