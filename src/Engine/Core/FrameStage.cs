namespace Engine.Core;

/// <summary>Points of the frame where engine systems (physics, tweens, splines, drawing, saving) plug in.</summary>
public enum FrameStage
{
    /// <summary>After input was read and focus/pause changes delivered.</summary>
    FrameStart,
    /// <summary>Once per fixed step, after every IFixedUpdate: the physics step, read-back and contact callbacks.</summary>
    FixedStep,
    /// <summary>After IUpdate and routines: tweens advance here.</summary>
    AfterUpdate,
    /// <summary>After ILateUpdate: spline nodes follow their transforms and tubes rebuild.</summary>
    AfterLateUpdate,
    /// <summary>UI layout and hit testing (before drawing so the picture matches the layout).</summary>
    Layout,
    /// <summary>Drawing: the world, then UI, then overlays.</summary>
    Render,
    /// <summary>After end-of-frame routines and deferred destructions: the save store flushes here.</summary>
    EndOfFrame,
    /// <summary>First of all in a frame, before FrameStart: input providers (an autopilot, a replay) write the frame's input here.</summary>
    Input,
}
