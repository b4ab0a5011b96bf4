using PinDuel.App;
using PinDuel.Engine;

namespace PinDuel.Scenes;

public static class LoaderScene
{
    public static void Build() => new GameObject("GameLoader").AddComponent<GameLoader>();
}
