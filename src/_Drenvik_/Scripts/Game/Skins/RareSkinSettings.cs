namespace _Drenvik_.Scripts.Game.Skins;

/// <summary>A skin won with a rewarded advertisement through the random rare unlock.</summary>
public class RareSkinSettings : SkinSettings
{
    public override void Unlock()
    {
        base.Unlock();
        ReportUnlock("rare", "random_ads");
    }
}
