using _Drenvik_.Scripts.Game.Collectibles;

namespace Drenvik.Tests.LevelObjects;

/// <summary>A cable root that counts growth requests and refuses them at its maximum, as the cable does.</summary>
internal sealed class StandInCable : Component, IGrowableCable
{
    public int Segments = 10;
    public int Maximum = 30;
    public int Requests;

    public void LengthenByOneSegment()
    {
        Requests++;
        if (Segments < Maximum) Segments++;
    }
}
