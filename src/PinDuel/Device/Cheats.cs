using PinDuel.Engine;

namespace PinDuel.Device;

/// <summary>An empty component kept so scenes can carry it.</summary>
public sealed class Cheats : Component
{
}
