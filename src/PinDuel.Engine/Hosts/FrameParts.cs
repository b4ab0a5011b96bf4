namespace PinDuel.Engine;

/// <summary>
/// Where a drawn frame's busy time went, each part's end counted from the frame's start: input and the engine's
/// updates, the 3D scene handed to GL, the UI handed to GL, and the picture shown (which waits for whatever GL has not
/// done yet).
/// </summary>
/// <param name="Update">The start of drawing: input, updates, physics and the host's own checks are done.</param>
/// <param name="Scene">The end of clearing and handing over the 3D scene.</param>
/// <param name="Ui">The end of handing over the UI.</param>
/// <param name="Shown">The end of showing the picture.</param>
public readonly record struct FrameParts(TimeSpan Update, TimeSpan Scene, TimeSpan Ui, TimeSpan Shown);
