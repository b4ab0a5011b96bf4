using PinDuel.App;
using PinDuel.Engine;

namespace PinDuel.Scenes;

/// <summary>Every scene of the game, registered by name.</summary>
public static class SceneCatalog
{
    private static readonly (string Name, Action Build)[] Scenes =
    [
        (SceneNames.Loader, LoaderScene.Build),
        (SceneNames.Menus, MenusScene.Build),
        (SceneNames.InGame, InGameScene.Build),
        (Demos.PlaceholderScene.Name, Demos.PlaceholderScene.Build),
        (Demos.LaneDemoScene.Name, Demos.LaneDemoScene.Build),
        (Demos.UiDemoScene.Name, Demos.UiDemoScene.Build),
    ];

    public static IEnumerable<string> Names => Scenes.Select(s => s.Name);

    public static void RegisterAll()
    {
        foreach (var (name, build) in Scenes)
        {
            SceneManager.Register(name, build);
        }
    }
}
