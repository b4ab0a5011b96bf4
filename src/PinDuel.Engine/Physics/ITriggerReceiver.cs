namespace PinDuel.Engine.Physics;

/// <summary>
/// Components that want to hear about trigger overlaps: a body entering a trigger on their object, or their
/// object's body entering a trigger. Each call names the other side's collider.
/// </summary>
public interface ITriggerReceiver
{
    void OnTriggerEnter(Collider other);

    void OnTriggerExit(Collider other)
    {
    }
}
