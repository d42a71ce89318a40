namespace _Drenvik_.Scripts.Game.Skins;

/// <summary>A skin bought with currency through the random common unlock.</summary>
public class CommonSkinSettings : SkinSettings
{
    public override void Unlock()
    {
        base.Unlock();
        ReportUnlock("common", "random_currency");
    }
}
