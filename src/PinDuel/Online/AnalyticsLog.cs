namespace PinDuel.Online;

/// <summary>Sends one analytics event: a name and text parameters in insertion order.</summary>
public delegate void AnalyticsLog(string eventName, IReadOnlyDictionary<string, string>? parameters);
