namespace PinDuel.Engine;

/// <summary>
/// Where a drawn frame's busy time went: input and the engine's updates, handing the 3D scene to GL, handing the UI to
/// GL, and showing the picture (which waits for whatever GL has not done yet).
/// </summary>
/// <param name="Update">Input, updates and physics (under software GL, the next frame's, run while this one is shaded).</param>
/// <param name="Scene">Clearing and handing over the 3D scene.</param>
/// <param name="Ui">Handing over the UI.</param>
/// <param name="Show">The rest: waiting for GL and showing the picture.</param>
public readonly record struct FrameParts(TimeSpan Update, TimeSpan Scene, TimeSpan Ui, TimeSpan Show);
