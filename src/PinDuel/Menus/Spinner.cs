/*
 * Advances the Z angle by speed times frame time, so the turning rate does not depend on the frame
 * rate.
 */
using System.Numerics;
using PinDuel.Engine;

namespace PinDuel.Menus;

/// <summary>Turns its object steadily: a loading indicator.</summary>
public sealed class Spinner : Component
{
    /// <summary>
    /// At -180 a full turn takes two seconds.
    /// </summary>
    public float DegreesPerSecond { get; set; } = -180f;

    protected override void Update()
    {
        var z = Transform.LocalEulerAngles.Z + DegreesPerSecond * GameTime.DeltaTime;
        Transform.LocalEulerAngles = new Vector3(0, 0, z % 360f);
    }
}
