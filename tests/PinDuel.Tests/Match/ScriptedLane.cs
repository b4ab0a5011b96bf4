using System.Numerics;
using PinDuel.Engine;
using PinDuel.Lane;
using PinDuel.Match;

namespace PinDuel.Tests.Match;

/// <summary>A lane whose throws knock over the number of pins the test scripted, after a fixed roll.</summary>
internal sealed class ScriptedLane : Component, IMatchLane
{
    private readonly List<int> _stands = [.. Enumerable.Range(1, 10)];
    private readonly HashSet<int> _frozen = [];
    private Ball _ball = null!;
    private float _hitAt = float.NaN;

    public event Action? OnHit;

    public Ball Ball => _ball;

    public List<int> Stands => [.. _stands];

    /// <summary>Pins each throw knocks over, in throw order over both sides; an empty queue knocks none.</summary>
    public Queue<int> Knocks { get; } = new();

    public float RollTime { get; set; } = 1f;

    public List<(Vector3 Direction, float Power, float Effect, float Radius)> Throws { get; } = [];

    public List<int[]> Frozen { get; } = [];

    public int ZombieDrops { get; private set; }

    /// <summary>Pushed pins rock back up: the lane keeps pins that the thrower's lane lost.</summary>
    public bool ZombiesStayUp { get; set; }

    public bool Rolling => !float.IsNaN(_hitAt);

    public static ScriptedLane Create(Vector3 ballSpawn)
    {
        var ballObject = new GameObject("Ball");
        ballObject.Transform.Position = ballSpawn;
        var lane = new GameObject("Scripted lane").AddComponent<ScriptedLane>();
        lane._ball = ballObject.AddComponent<Ball>();
        return lane;
    }

    public float GetTarget() => 0f;

    public void Shoot(Vector3 direction, float power, float effect)
    {
        Throws.Add((direction, power, effect, _ball.Radius));
        _hitAt = GameTime.TimeSinceSceneLoad + RollTime;
    }

    public void ResetBall() => _ball.SetPosition(0);

    public void ShowBall(bool animate)
    {
    }

    public void ClearPins(bool fullClear)
    {
        _frozen.Clear();
        if (fullClear || _stands.Count == 0)
        {
            _stands.Clear();
            _stands.AddRange(Enumerable.Range(1, 10));
        }
    }

    public void KeepOnly(IReadOnlyCollection<int> stands) => _stands.RemoveAll(id => !stands.Contains(id));

    public void Freeze(IReadOnlyCollection<int> stands)
    {
        Frozen.Add([.. stands]);
        _frozen.Clear();
        _frozen.UnionWith(stands);
    }

    public void DropZombiePins()
    {
        ZombieDrops++;
        if (!ZombiesStayUp)
        {
            _stands.RemoveAll(id => !_frozen.Contains(id));
        }
    }

    protected override void Update()
    {
        if (!Rolling || GameTime.TimeSinceSceneLoad < _hitAt)
        {
            return;
        }
        _hitAt = float.NaN;
        var knock = Knocks.Count > 0 ? Knocks.Dequeue() : 0;
        // Frozen pins never fall; the rest go in rack order.
        var movable = _stands.Where(id => !_frozen.Contains(id)).Take(knock).ToList();
        _stands.RemoveAll(movable.Contains);
        OnHit?.Invoke();
    }
}
