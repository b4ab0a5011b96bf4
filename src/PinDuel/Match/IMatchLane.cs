using System.Numerics;
using PinDuel.Lane;

namespace PinDuel.Match;

/// <summary>
/// The ball and the rack as the match controller drives them: one throw at a time, a single hit notice per throw,
/// the standing pins, and the freeze and zombie drop a replayed throw needs.
/// </summary>
public interface IMatchLane
{
    /// <summary>The ball's first contact with a pin, the pit or a channel (or the end of a throw that reached none).</summary>
    event Action? OnHit;

    /// <summary>The waiting ball the shooting controller slides and the camera follows.</summary>
    Ball Ball { get; }

    /// <summary>The tutorial's predicted path, wherever the lane built it; by default a guide on the ball object.</summary>
    Guide? BallGuide => Ball.GetComponent<Guide>();

    /// <summary>Ids of the standing pins, in rack order.</summary>
    List<int> Stands { get; }

    /// <summary>Where the bot aims: the median x of the pins on the deck.</summary>
    float GetTarget();

    /// <summary>Throws the ball along a ball direction (already turned from the needle).</summary>
    void Shoot(Vector3 direction, float power, float effect);

    void ResetBall();

    void ShowBall(bool animate);

    /// <summary>Removes fallen pins; a full clear, or one that leaves no pin, racks ten again.</summary>
    void ClearPins(bool fullClear);

    /// <summary>Every pin not listed leaves the rack, standing or not.</summary>
    void KeepOnly(IReadOnlyCollection<int> stands);

    /// <summary>The listed pins become immovable, all others are released.</summary>
    void Freeze(IReadOnlyCollection<int> stands);

    /// <summary>Every pin still up and not frozen is tipped over.</summary>
    void DropZombiePins();
}
