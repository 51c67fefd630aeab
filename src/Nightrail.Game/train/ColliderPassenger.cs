namespace Nightrail.Game;

/// <summary>A volume over a car's deck: what steps into it is handed to the passenger attachment, carried by this car, and let go when it leaves.</summary>
public sealed class ColliderPassenger : Behaviour
{
    public TrainAttachPassenger controlPassenger = null!;

    protected override void OnTriggerEnter(Collider other) => controlPassenger.SetPassengerParent(other.gameObject, transform);

    protected override void OnTriggerExit(Collider other) => controlPassenger.RemovePassengerParent(other.gameObject);
}
