namespace Overtime.Platform.Physics;

/// <summary>Receives trigger-volume events of colliders on its object.</summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other);

    void OnTriggerLeave(Collider other);
}
