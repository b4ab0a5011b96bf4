using System.Numerics;

namespace PinDuel.Lane;

/// <summary>
/// Follows a thrown ball's contacts and says once per throw that it has reached the pins, the pit or a channel.
/// After touching a pin the ball runs free and may still end in the pit or a channel (no second report). A throw
/// that reaches none of them is reported as <see cref="ThrowHit.Lost"/> once the ball has stopped, left the lane or
/// rolled for <see cref="Timeout"/> seconds, so that the count of pins always follows.
/// </summary>
public sealed class BallHitTracker
{
    private float _throwTime;
    private float _stillSince = float.NaN;

    public BallHitTracker(LaneLayout layout) => Layout = layout;

    public LaneLayout Layout { get; }

    /// <summary>Seconds of rolling without a hit before the throw is given up.</summary>
    public float Timeout { get; init; } = 8f;

    /// <summary>Below this speed, for <see cref="StillTime"/> seconds, the ball counts as stopped.</summary>
    public float StillSpeed { get; init; } = 0.05f;

    public float StillTime { get; init; } = 0.5f;

    /// <summary>The last place the ball touched: where it stands in the throw's life.</summary>
    public ThrowHit State { get; private set; }

    public bool IsThrown { get; private set; }

    /// <summary>What was reported, <see cref="ThrowHit.None"/> until then.</summary>
    public ThrowHit Reported { get; private set; }

    /// <summary>Level time of the report.</summary>
    public float ReportTime { get; private set; } = float.NaN;

    /// <summary>Raised once per throw, with what was reached.</summary>
    public event Action<ThrowHit>? OnHit;

    public void Throw(float now)
    {
        IsThrown = true;
        State = ThrowHit.None;
        Reported = ThrowHit.None;
        ReportTime = float.NaN;
        _throwTime = now;
        _stillSince = float.NaN;
    }

    public void Reset()
    {
        IsThrown = false;
        State = ThrowHit.None;
        Reported = ThrowHit.None;
        ReportTime = float.NaN;
        _stillSince = float.NaN;
    }

    /// <summary>The ball made solid contact with something tagged <paramref name="tag"/>.</summary>
    public void Collided(string tag, float now)
    {
        if (!IsThrown) return;
        bool free = State is ThrowHit.None or ThrowHit.Lost;
        if (tag == LanePhysics.PinTag && free)
        {
            State = ThrowHit.Pin;
            Report(ThrowHit.Pin, now);
        }
        else if (tag == LanePhysics.PitTag && (free || State == ThrowHit.Pin))
        {
            State = ThrowHit.Pit;
            Report(ThrowHit.Pit, now);
        }
    }

    /// <summary>The ball entered a trigger tagged <paramref name="tag"/>.</summary>
    public void EnteredTrigger(string tag, float now)
    {
        if (!IsThrown || tag != LanePhysics.ChannelTag) return;
        if (State is ThrowHit.None or ThrowHit.Lost or ThrowHit.Pin)
        {
            State = ThrowHit.Channel;
            Report(ThrowHit.Channel, now);
        }
    }

    /// <summary>Once per physics step: the fallback for a throw that reaches nothing.</summary>
    public void Step(Vector3 position, Vector3 velocity, float now)
    {
        if (!IsThrown || Reported != ThrowHit.None) return;
        bool offLane = position.Y < -0.5f || position.Z > Layout.PitEndZ + 1f || position.Z < -Layout.ApproachLength
            || MathF.Abs(position.X) > Layout.ChannelOuterX + 0.5f;
        if (velocity.Length() < StillSpeed)
        {
            if (float.IsNaN(_stillSince)) _stillSince = now;
        }
        else
        {
            _stillSince = float.NaN;
        }
        bool stopped = !float.IsNaN(_stillSince) && now - _stillSince >= StillTime;
        if (offLane || stopped || now - _throwTime > Timeout)
        {
            State = ThrowHit.Lost;
            Report(ThrowHit.Lost, now);
        }
    }

    private void Report(ThrowHit hit, float now)
    {
        if (Reported != ThrowHit.None) return;
        Reported = hit;
        ReportTime = now;
        OnHit?.Invoke(hit);
    }
}
