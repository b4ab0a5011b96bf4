namespace PinDuel.Engine.Physics;

/// <summary>Components that want to hear about solid contacts of the body on their object.</summary>
public interface ICollisionReceiver
{
    void OnCollisionEnter(Collision collision);

    void OnCollisionExit(Collision collision)
    {
    }
}
