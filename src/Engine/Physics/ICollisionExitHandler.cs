namespace Engine.Physics;

/// <summary>Told on the fixed step a contact ends (also when the other side is destroyed or disabled); runs on behaviours of the collider's object and of its body's object.</summary>
public interface ICollisionExitHandler
{
    void OnCollisionExit(Collision collision);
}
