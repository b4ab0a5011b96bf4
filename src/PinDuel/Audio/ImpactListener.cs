using PinDuel.Engine;
using PinDuel.Engine.Physics;
using PinDuel.Lane;

namespace PinDuel.Audio;

/// <summary>Sits on the ball and on each pin and hands their contacts to the lane's <see cref="LaneAudio"/>.</summary>
public sealed class ImpactListener : Component, ICollisionReceiver, ITriggerReceiver
{
    public LaneAudio? Sink { get; set; }

    public void OnCollisionEnter(Collision collision) => Sink?.Contact(this, collision);

    public void OnTriggerEnter(Collider other)
    {
        if (other.GameObject.Tag == LanePhysics.ChannelTag)
        {
            Sink?.EnteredChannel(this);
        }
    }
}
