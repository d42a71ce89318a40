namespace Engine.Physics;

/// <summary>Told on every fixed step another collider keeps overlapping a trigger (sent to both sides).</summary>
public interface ITriggerStayHandler
{
    void OnTriggerStay(Collider other);
}
