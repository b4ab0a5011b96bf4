using System.Numerics;
using PinDuel.Engine;
using PinDuel.Engine.Rendering;

namespace PinDuel.Lane;

/// <summary>
/// Draws its particle system's particles towards a target: each frame every particle heads for the target at a speed
/// that grows with its distance and its age, so a cloud gathers into the target as it fades.
/// </summary>
public sealed class ParticleTarget : Component
{
    private ParticleSystem? _p;
    private Particle[] _particles = [];
    private float _affectDistance = 1f;

    public Transform? Target { get; set; }

    /// <summary>Scene value kept with the effect's tuning; the pull itself reaches every particle.</summary>
    public float AffectDistance { get => _affectDistance; set => _affectDistance = value; }

    public float Speed { get; set; } = 7f;

    /// <summary>The velocity a particle gets: towards the target, × speed × distance × age.</summary>
    public static Vector3 Pull(Vector3 particle, Vector3 target, float speed, float age)
    {
        var d = target - particle;
        var length = d.Length();
        return length <= 1e-6f ? Vector3.Zero : d / length * (speed * length * age);
    }

    protected override void Start()
    {
        _p = GetComponent<ParticleSystem>();
    }

    protected override void LateUpdate()
    {
        if (_p is null || Target is null || _p.ParticleCount == 0)
        {
            return;
        }
        if (_particles.Length < _p.ParticleCount)
        {
            _particles = new Particle[_p.MaxParticles];
        }
        var n = _p.GetParticles(_particles);
        var target = _p.SimulationSpace == ParticleSimulationSpace.World ? Target.Position : Transform.InverseTransformPoint(Target.Position);
        for (var i = 0; i < n; i++)
        {
            // Age here is the start lifetime less what remains of it.
            _particles[i].Velocity = Pull(_particles[i].Position, target, Speed, _particles[i].Age);
        }
        _p.SetParticles(_particles, n);
    }
}
