using PinDuel.App;
using PinDuel.Engine;

namespace PinDuel.Scenes;

public static class LoaderScene
{
    public static void Build()
    {
        // Sounds are made while the loader waits for the game manager, not at the first cue.
        Audio.GameAudio.Prepare();
        new GameObject("GameLoader").AddComponent<GameLoader>();
    }
}
