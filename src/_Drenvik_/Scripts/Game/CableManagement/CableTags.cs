namespace _Drenvik_.Scripts.Game.CableManagement;

/// <summary>The tags the cable's parts carry and compare.</summary>
public static class CableTags
{
    public const string PlugHead = "PlugHead";
    public const string CableSegment = "CableSegment";
    public const string LightBulb = "LightBulb";
    public const string SideBorder = "SideBorder";
}
