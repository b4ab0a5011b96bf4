using PinDuel.Engine;
using PinDuel.Engine.Rendering;

namespace PinDuel.Lane;

/// <summary>Makes the ball vanish with a particle burst when it falls into the pit or a channel.</summary>
public sealed class HideBallEffect : Component
{
    public Ball? Ball { get; set; }

    public GameObject? Roles { get; set; }

    public MeshRenderer? VisualBall { get; set; }

    public ParticleSystem? Particles { get; set; }

    public void Hide()
    {
        Roles?.SetActive(false);
        Ball?.Shadow?.SetActive(false);
        VisualBall?.Material?.SetFloat(ShowBallEffect.CutoffName, 0f);
        if (Particles is not null)
        {
            // The burst starts where the ball is now, not where the effect was placed.
            if (Ball is not null)
            {
                Particles.Transform.Position = Ball.Transform.Position;
            }
            Particles.Play();
        }
    }
}
