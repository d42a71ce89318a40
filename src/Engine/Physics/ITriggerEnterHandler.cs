namespace Engine.Physics;

/// <summary>Told when another collider starts to overlap a trigger (sent to both sides).</summary>
public interface ITriggerEnterHandler
{
    void OnTriggerEnter(Collider other);
}
