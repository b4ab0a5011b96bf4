namespace PinDuel.Profile;

/// <summary>
/// How the analytics session is opened. The application keys are settings, not code: a service that
/// needs them reads them from the game's settings.
/// </summary>
public sealed record AnalyticsSessionOptions(
    string AndroidKey = "",
    string IosKey = "",
    bool SendErrors = true,
    bool DebugLogging = true);
