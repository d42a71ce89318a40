using System.Collections;

namespace Engine.Core;

/// <summary>A component with timed routines; game scripts derive from it.</summary>
public abstract class Behaviour : Component
{
    public Runtime Runtime => SceneObject.Runtime;

    /// <summary>Starts a routine at once; it runs until its first wait in this call.</summary>
    public Routine StartRoutine(IEnumerator routine) => Runtime.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Runtime.Routines.StopAll(this);
}
