using PinDuel.App;
using PinDuel.Engine;
using PinDuel.Scenes;

namespace PinDuel.Tests.App;

/// <summary>A headless run of the real game in a fresh data folder, started from the loader scene.</summary>
internal sealed class GameHost : IDisposable
{
    public GameHost(string? language = "en", string? dataDir = null, bool keepFolder = false, int seed = 1)
    {
        DataDir = dataDir ?? Directory.CreateTempSubdirectory("pinduel-game-").FullName;
        _ownsFolder = dataDir is null && !keepFolder;
        Host = new HeadlessHost(new HostOptions { PersistentDataPath = DataDir, SystemLanguage = language, Seed = seed });
        SceneCatalog.RegisterAll();
    }

    private readonly bool _ownsFolder;

    public HeadlessHost Host { get; }

    public string DataDir { get; }

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Performance", "CA1822", Justification = "Read through the host like its other parts.")]
    public GameManager Manager => GameManager.Instance ?? throw new InvalidOperationException("No game manager");

    /// <summary>Loads the loader scene and runs until the manager is ready.</summary>
    public GameHost Start()
    {
        Host.LoadScene(SceneNames.Loader);
        Assert.True(Host.RunUntil(() => GameManager.Instance?.Ready == true, 5f), "the game manager never became ready");
        Host.RunFrame();
        return this;
    }

    public void Dispose()
    {
        Host.Dispose();
        if (_ownsFolder)
        {
            Directory.Delete(DataDir, true);
        }
    }
}
