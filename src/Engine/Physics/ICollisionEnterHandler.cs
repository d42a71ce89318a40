namespace Engine.Physics;

/// <summary>Told on the fixed step a contact begins; runs on behaviours of the collider's object and of its body's object.</summary>
public interface ICollisionEnterHandler
{
    void OnCollisionEnter(Collision collision);
}
