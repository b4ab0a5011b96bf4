using System.Numerics;
using PinDuel.Engine;
using PinDuel.Lane;

namespace PinDuel.Match;

/// <summary>
/// A lane whose throws run on the rigid-body throw simulator at the moment of release: the outcome is known at
/// once and handed out at the hit time the physics gave, with the ball carried down the lane meanwhile. Headless
/// matches run on it at many times real time; it draws nothing of its own.
/// </summary>
public sealed class SimulatedLane : Component, IMatchLane
{
    private readonly List<int> _stands = [.. AllPins];
    private readonly HashSet<int> _frozen = [];
    private LaneThrowSimulator _simulator = new();
    private Ball _ball = null!;
    private LaneThrowResult? _pending;
    private float _releaseTime;
    private float _rollSpeed;

    private static IEnumerable<int> AllPins => Enumerable.Range(1, 10);

    public event Action? OnHit;

    public Ball Ball => _ball;

    public List<int> Stands => [.. _stands];

    public LaneThrowSimulator Simulator { get => _simulator; set => _simulator = value; }

    /// <summary>The last throw's outcome, for tools that report physical faults.</summary>
    public LaneThrowResult? LastThrow { get; private set; }

    public bool Rolling => _pending is not null;

    /// <summary>Physical faults the simulator saw over every throw on this lane.</summary>
    public int FaultCount { get; private set; }

    /// <summary>Makes the lane with its ball waiting at <paramref name="ballSpawn"/>.</summary>
    public static SimulatedLane Create(Vector3 ballSpawn)
    {
        var ballObject = new GameObject("Ball") { Tag = LanePhysics.BallTag };
        ballObject.Transform.Position = ballSpawn;
        var ball = ballObject.AddComponent<Ball>();
        var lane = new GameObject("Simulated lane").AddComponent<SimulatedLane>();
        lane._ball = ball;
        return lane;
    }

    public float GetTarget()
    {
        if (_stands.Count == 0)
        {
            return 0f;
        }
        var spots = _simulator.Layout.PinSpots;
        var xs = _stands.Select(id => spots[id - 1].X).ToList();
        xs.Sort();
        return xs[xs.Count / 2];
    }

    public void Shoot(Vector3 direction, float power, float effect)
    {
        var result = _simulator.Run(new LaneThrow
        {
            BallX = _ball.Position,
            Direction = direction,
            Power = power,
            Effect = effect,
            BallRadius = _ball.Radius,
            Standing = [.. _stands],
            Frozen = [.. _frozen],
        });
        LastThrow = result;
        FaultCount += result.Faults.Count;
        _pending = result;
        _releaseTime = GameTime.TimeSinceSceneLoad;
        _rollSpeed = _simulator.Model.SpeedByPower * power;
    }

    public void ResetBall()
    {
        _pending = null;
        _ball.SetPosition(0);
        var p = _ball.Transform.Position;
        _ball.Transform.Position = new Vector3(0f, p.Y, _ball.InitialPosition.Z);
    }

    public void ShowBall(bool animate)
    {
    }

    public void ClearPins(bool fullClear)
    {
        _frozen.Clear();
        if (fullClear || _stands.Count == 0)
        {
            _stands.Clear();
            _stands.AddRange(AllPins);
        }
    }

    public void Freeze(IReadOnlyCollection<int> stands)
    {
        _frozen.Clear();
        _frozen.UnionWith(stands);
    }

    public void DropZombiePins() => _stands.RemoveAll(id => !_frozen.Contains(id));

    protected override void Update()
    {
        if (_pending is null)
        {
            return;
        }
        var since = GameTime.TimeSinceSceneLoad - _releaseTime;
        var p = _ball.Transform.Position;
        var z = MathF.Min(_ball.InitialPosition.Z + _rollSpeed * since, _simulator.Layout.HeadPinZ);
        _ball.Transform.Position = new Vector3(p.X, p.Y, z);
        if (since < _pending.HitTime)
        {
            return;
        }
        // The count follows the hit by the same delay the simulator counted after, so its stands are the ones read.
        _stands.Clear();
        _stands.AddRange(_pending.Stands);
        _pending = null;
        OnHit?.Invoke();
    }
}
