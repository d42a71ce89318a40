using System.Numerics;
using Engine.Input;

namespace Packages.Benchmarks;

/// <summary>
/// Holds the window's pointer down and drags it, for screenshots of a run without a mouse. It must be
/// made before any canvas, so its frame-start step writes the pointer before the UI routes it.
/// </summary>
public sealed class ScriptedDrag : Component
{
    private Action? step;
    private int frame;

    public Vector2 From { get; set; }
    public Vector2 To { get; set; }
    public int StartFrame { get; set; } = 10;
    public int DragFrames { get; set; } = 20;

    protected override void OnEnable()
    {
        step ??= Step;
        SceneObject.Runtime.AddStageHandler(FrameStage.FrameStart, step);
    }

    protected override void OnDisable()
    {
        if (step is not null) SceneObject.Runtime.RemoveStageHandler(FrameStage.FrameStart, step);
    }

    private void Step()
    {
        frame++;
        if (frame < StartFrame || SceneObject.Runtime.GetService<InputState>() is not { } input) return;
        float t = Math.Clamp((frame - StartFrame) / (float)DragFrames, 0f, 1f);
        // The window's own reading of the mouse let go of the pointer; take it again without a new press.
        input.BeginFrame();
        input.SetPointer(Vector2.Lerp(From, To, t), true);
        if (frame > StartFrame) input.BeginFrame();
    }
}
