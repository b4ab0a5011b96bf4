using System.Numerics;
using PinDuel.Engine;
using PinDuel.Match;

namespace PinDuel.Scenes;

/// <summary>What differs between builds of the match scene: the simulation switch and the pieces other parts supply.</summary>
public sealed class InGameSceneOptions
{
    /// <summary>The bot's simulation mode: both sides throw with the bot's hand and matches follow one another.</summary>
    public bool Simulate { get; init; }

    /// <summary>Makes the ball and the rack at the two spawn points; the fast simulated lane when absent.</summary>
    public Func<Vector3, Vector3, IMatchLane>? Lane { get; init; }

    /// <summary>Builds the match screen under the scene; a scene without one runs headless.</summary>
    public Func<GameObject, IMatchScreen?>? Screen { get; init; }
}
