namespace Engine.Physics.Shapes;

/// <summary>A Jitter2 shape that knows which collider it stands for.</summary>
internal interface IColliderShape
{
    Collider Owner { get; }
}
