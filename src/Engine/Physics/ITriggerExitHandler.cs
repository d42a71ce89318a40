namespace Engine.Physics;

/// <summary>Told when another collider stops overlapping a trigger (sent to both sides).</summary>
public interface ITriggerExitHandler
{
    void OnTriggerExit(Collider other);
}
