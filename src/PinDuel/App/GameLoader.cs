using PinDuel.Engine;

namespace PinDuel.App;

/// <summary>The loader scene's one component: makes the game manager if none exists yet.</summary>
public sealed class GameLoader : Component
{
    /// <summary>Scene data: builds the manager's object (the template).</summary>
    public Func<GameManager> GameManagerTemplate { get; set; } = CreateGameManager;

    protected override void Awake()
    {
        if (GameManager.Instance is null)
        {
            GameManagerTemplate();
        }
    }

    public static GameManager CreateGameManager() => new GameObject("GameManager").AddComponent<GameManager>();
}
