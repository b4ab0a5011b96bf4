using PinDuel.Engine;

namespace PinDuel.Menus;

/// <summary>Turns its object about its own z axis at a steady rate.</summary>
public sealed class Spinner : Component
{
    public float DegreesPerSecond { get; set; } = 20f;

    protected override void Update()
    {
        var e = Transform.LocalEulerAngles;
        Transform.LocalEulerAngles = e with { Z = (e.Z + DegreesPerSecond * GameTime.DeltaTime) % 360f };
    }
}
