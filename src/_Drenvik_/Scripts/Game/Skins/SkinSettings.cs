using Tovask.Scripts.Systems.AnalyticsSystem;
using Tovask.Scripts.Systems.AnalyticsSystem.Events;

using Engine.Rendering;

namespace _Drenvik_.Scripts.Game.Skins;

/// <summary>
/// A cable skin: a shop item with the look the cable is dressed in. The template object the spawner
/// copies is the designer's own when given, otherwise built once from the look over the base cable.
/// </summary>
public class SkinSettings : ShopItem
{
    [Designer] private SceneObject? skinTemplate;
    [Designer] private SkinLook look = new();

    public SkinLook Look => look;

    public SceneObject SkinTemplate => skinTemplate is { IsAlive: true } ? skinTemplate : skinTemplate = SkinDresser.BuildTemplate(this);

    /// <summary>Sends the skin's unlock to analytics with its rarity and how it was unlocked.</summary>
    protected void ReportUnlock(string rarity, string unlockType) =>
        AnalyticsManager.SendEvent(new Skin_unlockEvent
        {
            Skin_type = "cable",
            Skin_name = Name,
            Skin_rarity = rarity,
            Unlock_type = unlockType,
        });

    private protected override Sprite? PaintPicture(ShopPicture kind) => kind switch
    {
        ShopPicture.Preview => SkinArt.Preview(look, Name),
        ShopPicture.OpenedIcon => SkinArt.OpenedIcon(look, Name),
        _ => SkinArt.ClosedIcon(look, Name),
    };

    internal void SetLook(SkinLook value) => look = value ?? throw new ArgumentNullException(nameof(value));

    internal void SetTemplate(SceneObject? template) => skinTemplate = template;
}
