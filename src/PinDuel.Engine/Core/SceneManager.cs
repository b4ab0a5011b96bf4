namespace PinDuel.Engine;

/// <summary>Scenes are named builders in code. Loading one destroys every object not kept alive, then runs the builder.</summary>
public static class SceneManager
{
    private static readonly Dictionary<string, Action> Builders = new(StringComparer.Ordinal);
    private static string? _pending;

    public static string ActiveScene { get; private set; } = "";

    /// <summary>Raised after a scene's builder ran, with its name.</summary>
    public static event Action<string>? OnSceneLoaded;

    public static void Register(string name, Action builder) => Builders[name] = builder;

    public static bool IsRegistered(string name) => Builders.ContainsKey(name);

    /// <summary>Loads a scene at the start of the next frame, so the current frame finishes in the old one.</summary>
    public static void LoadScene(string name)
    {
        if (!Builders.ContainsKey(name))
        {
            throw new ArgumentException($"No scene named \"{name}\"", nameof(name));
        }
        _pending = name;
    }

    /// <summary>Loads a scene now (used by hosts for the first scene and by tests).</summary>
    public static void LoadSceneImmediate(string name)
    {
        if (!Builders.TryGetValue(name, out var builder))
        {
            throw new ArgumentException($"No scene named \"{name}\"", nameof(name));
        }
        _pending = null;
        World.ClearScene();
        Physics.Physics.ForgetScenePairs();
        ActiveScene = name;
        GameTime.MarkSceneLoaded();
        Log.Info($"Scene loaded: {name}");
        builder();
        OnSceneLoaded?.Invoke(name);
    }

    internal static void ApplyPendingLoad()
    {
        if (_pending is { } name)
        {
            LoadSceneImmediate(name);
        }
    }

    internal static void Reset()
    {
        _pending = null;
        ActiveScene = "";
        OnSceneLoaded = null;
    }
}
