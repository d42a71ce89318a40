namespace _Drenvik_.Scripts.Game.Skins;

/// <summary>On a cable's root: the skin it was dressed in, for its parts (tube, plug, bulb) and for tools.</summary>
public sealed class SkinWearer : Component
{
    [Designer] public SkinLook? Look { get; set; }
    [Designer] public string SkinName { get; set; } = "";
}
