namespace _Drenvik_.Scripts.Game.Obstacles;

/// <summary>The part of a cable segment that a blade talks to: split the cable here (a piece already cut off ignores it).</summary>
public interface ISplittableSegment
{
    void SplitCable();
}
