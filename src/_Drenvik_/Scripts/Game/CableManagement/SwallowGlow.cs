using System.Numerics;
using Engine.Rendering;

namespace _Drenvik_.Scripts.Game.CableManagement;

/// <summary>
/// A warm glow that rides the bulge down the cable, so a swallowed food item can be followed from the
/// plug to the tail. Shown only while a bulge places it; a bulge stopped by a cut lets it go out on its own.
/// </summary>
public sealed class SwallowGlow : Behaviour, IUpdate
{
    // A bulge steps on at the end of frames with one frame between steps; a longer gap means it stopped.
    private const int FramesToGoOut = 3;

    private MeshRenderer? glowRenderer;
    private int lastShownFrame = int.MinValue / 2;

    public bool IsShown => glowRenderer is { Enabled: true };

    protected override void Awake()
    {
        glowRenderer = GetComponentInChildren<MeshRenderer>();
        if (glowRenderer is not null) glowRenderer.Enabled = false;
    }

    public void ShowAt(Vector3 position)
    {
        Transform.Position = position;
        lastShownFrame = Clock.FrameCount;
        if (glowRenderer is { Enabled: false } r) r.Enabled = true;
    }

    public void Update()
    {
        if (glowRenderer is { Enabled: true } r && Clock.FrameCount - lastShownFrame > FramesToGoOut) r.Enabled = false;
    }
}
