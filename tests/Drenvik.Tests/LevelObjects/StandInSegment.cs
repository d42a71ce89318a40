using _Drenvik_.Scripts.Game.Obstacles;

namespace Drenvik.Tests.LevelObjects;

/// <summary>A cable segment that counts the splits asked of it; one of a cut-off piece has no cable and does nothing.</summary>
internal sealed class StandInSegment : Component, ISplittableSegment
{
    public bool HasCable = true;
    public int Splits;

    public void SplitCable()
    {
        if (HasCable) Splits++;
    }
}
