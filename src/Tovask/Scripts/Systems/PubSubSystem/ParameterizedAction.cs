namespace Tovask.Scripts.Systems.PubSubSystem;

/// <summary>A bus handler that receives the published event record.</summary>
public delegate void ParameterizedAction<T>(T eventToPublish);
