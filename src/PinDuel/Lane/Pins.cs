using System.Numerics;
using PinDuel.Engine;

namespace PinDuel.Lane;

/// <summary>
/// The rack of ten pins at the end of the lane: made in the usual triangle, asked which pins stand, cleared between
/// balls and re-racked, and, for a replayed throw, frozen and made to fall as they did on the thrower's lane.
/// </summary>
public sealed class Pins : Component
{
    private readonly List<Pin> _pins = [];
    private float _transversalDistance = 0.3048f;
    private float _longitudinalDistance = 0.2639f;
    private bool _created;

    /// <summary>Makes one pin (body, collider, looks) under the rack at a world position; the scene sets it.</summary>
    public Func<Pins, Vector3, Pin>? PinTemplate { get; set; }

    /// <summary>Spacing between neighbouring pins of a row.</summary>
    public float TransversalDistance { get => _transversalDistance; set => _transversalDistance = value; }

    /// <summary>Spacing between rows.</summary>
    public float LongitudinalDistance { get => _longitudinalDistance; set => _longitudinalDistance = value; }

    public IReadOnlyList<Pin> Rack => _pins;

    /// <summary>Ids of the standing pins, in rack order.</summary>
    public List<int> Stands
    {
        get
        {
            var list = new List<int>();
            foreach (var p in _pins)
            {
                if (!p.IsDestroyed && p.IsStanding)
                {
                    list.Add(p.Id);
                }
            }
            return list;
        }
    }

    /// <summary>The ten spots: head pin at the rack's position, rows further along its forward axis, ids left to right.</summary>
    public static IEnumerable<(int Id, Vector3 Position)> Spots(Vector3 origin, Vector3 forward, Vector3 right, float transversal, float longitudinal)
    {
        var nextId = 1;
        for (var r = 1; r <= 4; r++)
        {
            var rowOffset = forward * (longitudinal * (r - 1));
            var leftOffset = right * (transversal * (r - 1) * 0.5f);
            for (var j = 0; j < r; j++)
            {
                yield return (nextId + j, origin - (leftOffset - right * (transversal * j)) + rowOffset);
            }
            nextId += r;
        }
    }

    public void CreatePins()
    {
        _created = true;
        _pins.Clear();
        foreach (var (id, position) in Spots(Transform.Position, Transform.Forward, Transform.Right, _transversalDistance, _longitudinalDistance))
        {
            var pin = PinTemplate?.Invoke(this, position) ?? DefaultPin(position);
            pin.Transform.Rotation = Quaternion.Identity;
            pin.Id = id;
            _pins.Add(pin);
        }
    }

    /// <summary>Standing pins back to their spots; fallen ones removed.</summary>
    public void SimpleClear()
    {
        foreach (var pin in _pins)
        {
            if (pin.IsDestroyed)
            {
                continue;
            }
            if (pin.IsStanding)
            {
                pin.Reset();
            }
            else
            {
                Destroy(pin.GameObject);
            }
        }
        _pins.RemoveAll(static p => p.IsDestroyed);
    }

    /// <summary>Clears; a full clear, or one that leaves no pin, makes a new rack of ten.</summary>
    public void Clear(bool fullClear)
    {
        SimpleClear();
        if (fullClear || _pins.Count == 0)
        {
            foreach (var pin in _pins)
            {
                Destroy(pin.GameObject);
            }
            CreatePins();
        }
    }

    /// <summary>Sweeps away every pin not listed, as the pinsetter takes the fallen ones.</summary>
    public void KeepOnly(IReadOnlyCollection<int> stands)
    {
        foreach (var pin in _pins)
        {
            if (!pin.IsDestroyed && !stands.Contains(pin.Id))
            {
                Destroy(pin.GameObject);
            }
        }
        _pins.RemoveAll(static p => p.IsDestroyed);
        if (_pins.Count == 0)
        {
            CreatePins();
        }
    }

    /// <summary>Locks the listed pins in place and releases every other one.</summary>
    public void Freeze(IReadOnlyCollection<int> stands)
    {
        foreach (var pin in _pins)
        {
            pin.Freeze(stands.Contains(pin.Id));
        }
    }

    /// <summary>Tips over every pin that is still up and not frozen.</summary>
    public void DropZombiePins()
    {
        foreach (var pin in _pins)
        {
            if (!pin.IsFreeze && pin.IsStanding)
            {
                pin.Drop();
            }
        }
    }

    /// <summary>The median x of the pins (the upper middle one for an even count): where the bot aims.</summary>
    public float GetTarget()
    {
        if (_pins.Count == 0)
        {
            return 0f;
        }
        var xs = _pins.Select(p => p.Transform.Position.X).ToList();
        xs.Sort();
        return xs[xs.Count / 2];
    }

    protected override void Start()
    {
        if (!_created)
        {
            CreatePins();
        }
    }

    protected override void OnDestroy()
    {
        foreach (var pin in _pins)
        {
            if (!pin.IsDestroyed)
            {
                Destroy(pin.GameObject);
            }
        }
    }

    private static Pin DefaultPin(Vector3 position)
    {
        var go = new GameObject("Pin");
        go.Transform.Position = position;
        go.Tag = "Pin";
        return go.AddComponent<Pin>();
    }
}
