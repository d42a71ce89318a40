namespace Engine.Physics;

/// <summary>Told on every fixed step a contact continues; runs on behaviours of the collider's object and of its body's object.</summary>
public interface ICollisionStayHandler
{
    void OnCollisionStay(Collision collision);
}
