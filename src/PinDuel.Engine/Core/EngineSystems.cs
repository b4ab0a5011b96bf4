namespace PinDuel.Engine;

/// <summary>Lets engine services (physics, input, UI) join the frame loop.</summary>
public static class EngineSystems
{
    public static void AddFixedStep(IFixedStepSystem system) => World.AddFixedSystem(system);

    public static void RemoveFixedStep(IFixedStepSystem system) => World.RemoveFixedSystem(system);

    public static void AddFrameEnd(IFrameSystem system) => World.AddFrameSystem(system);

    public static void RemoveFrameEnd(IFrameSystem system) => World.RemoveFrameSystem(system);

    /// <summary>Every live game object, roots and children.</summary>
    public static IReadOnlyList<GameObject> Objects => World.AllObjects;

    /// <summary>Raised when the engine is reset for a new host; services drop their state here.</summary>
    public static event Action? OnReset;

    internal static void RaiseReset() => OnReset?.Invoke();
}
