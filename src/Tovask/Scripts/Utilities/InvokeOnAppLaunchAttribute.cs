namespace Tovask.Scripts.Utilities;

/// <summary>
/// Turns a manager's static parameterless function into a launch initializer, run once by
/// <c>TovaskCore.Initialize</c> after the initializers of the <see cref="Dependencies"/> classes.
/// </summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = false)]
public sealed class InvokeOnAppLaunchAttribute(params Type[] dependencies) : Attribute
{
    /// <summary>Manager classes whose launch initializers must run first; a class without one has no effect.</summary>
    public Type[] Dependencies { get; } = dependencies ?? Array.Empty<Type>();
}
