namespace PinDuel.Profile;

/// <summary>What loading the save file found.</summary>
public enum LoadOutcome
{
    NotLoaded,

    /// <summary>No file (or an empty one) and no usable backup: the held record stays.</summary>
    NoFile,

    /// <summary>The save file decoded.</summary>
    Loaded,

    /// <summary>The save file was missing, empty, unreadable or corrupt; its backup decoded.</summary>
    LoadedBackup,

    /// <summary>Neither the save file nor its backup decoded: the game starts from the reset values.</summary>
    StartedFresh,
}
