namespace _Drenvik_.Scripts.Game.Collectibles;

/// <summary>The part of the cable root that food talks to: one more segment, refused quietly at the maximum length.</summary>
public interface IGrowableCable
{
    void LengthenByOneSegment();
}
