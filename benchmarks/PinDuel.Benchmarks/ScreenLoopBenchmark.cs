using System.Diagnostics;
using PinDuel.App;
using PinDuel.Engine;
using PinDuel.InGameUi;
using PinDuel.Match;
using PinDuel.Menus;
using PinDuel.Online;
using PinDuel.Scenes;

namespace PinDuel.Benchmarks;

/// <summary>
/// The game as it is played, headless: menus → match with its screen → result → menus, over and over. The bot
/// matches leave the screen out, so this is where the screen's objects, textures and subscriptions would show
/// if they outlived their scene: managed memory after the first and the second half of the rounds.
/// </summary>
public static class ScreenLoopBenchmark
{
    public const int Rounds = 200;

    public static void Run()
    {
        var dir = Directory.CreateTempSubdirectory("pinduel-screen-bench-").FullName;
        var logToConsole = Log.WriteToConsole;
        Log.WriteToConsole = false;
        try
        {
            using var host = new HeadlessHost(new HostOptions { PersistentDataPath = dir, Seed = 1, SystemLanguage = "en" }) { FrameTime = 1f / 30f };
            SceneCatalog.RegisterAll();
            SceneManager.Register(SceneNames.InGame, () => InGameScene.Build(InGameScene.WithScreen));
            host.LoadScene(SceneNames.Loader);
            if (!host.RunUntil(() => GameManager.Instance?.Ready == true, 30f))
            {
                Console.WriteLine("screen: the game did not start");
                return;
            }
            var manager = GameManager.Instance!;
            manager.FinishInGameTutorial();
            manager.FinishTutorial();
            manager.AcceptGDPR();
            manager.OnlineSettings = new OnlineSettings { Enabled = false };
            // A fresh player is sent straight into the first match; this one starts in the menus.
            host.LoadScene(SceneNames.Menus);
            host.RunFrames(2);

            long atHalf = 0;
            var wall = Stopwatch.StartNew();
            var start = GameTime.PreciseTime;
            for (var round = 1; round <= Rounds; round++)
            {
                if (!PlayRound(host, manager))
                {
                    Console.WriteLine($"screen: round {round} did not go round (scene {SceneManager.ActiveScene})");
                    return;
                }
                if (round == Rounds / 2)
                {
                    atHalf = GC.GetTotalMemory(forceFullCollection: true);
                }
            }
            wall.Stop();
            var atEnd = GC.GetTotalMemory(forceFullCollection: true);
            var play = GameTime.PreciseTime - start;
            Console.WriteLine($"screen: {Rounds} rounds of menus, match with its screen, result and back");
            Console.WriteLine($"  Time: {play:F0} s of play in {wall.Elapsed.TotalSeconds:F1} s ({play / wall.Elapsed.TotalSeconds:F0}x real time)");
            var growth = Math.Round((atEnd - atHalf) / 1048576.0, 2);
            Console.WriteLine($"  Memory: {atHalf / 1048576.0:F2} MB after {Rounds / 2} rounds, {atEnd / 1048576.0:F2} MB after {Rounds}: growth {(growth == 0 ? 0 : growth):F2} MB");
        }
        finally
        {
            Log.WriteToConsole = logToConsole;
            Directory.Delete(dir, true);
        }
    }

    // A short match: the bot gets a throw or two in, the opponent drops out, the result's next button leads home.
    private static bool PlayRound(HeadlessHost host, GameManager manager)
    {
        if (Component.FindObjectOfType<MenusCanvas>() is not { } menus)
        {
            return false;
        }
        menus.PlayButton();
        host.RunFrame();
        menus.SelectLeague(1);
        if (!host.RunUntil(() => manager.LevelController is { IsReady: true }, 10f))
        {
            return false;
        }
        var controller = manager.LevelController!;
        host.RunFor(3f);
        manager.OpponentConnectionLost();
        var next = (controller.InGameCanvas as InGameCanvas)?.ResultPanel?.NextButton;
        if (next is null || !host.RunUntil(() => next.IsInteractable, 2f))
        {
            return false;
        }
        next.Click();
        return host.RunUntil(() => SceneManager.ActiveScene == SceneNames.Menus && Component.FindObjectOfType<MenusCanvas>() is { StartUpDone: true }, 2f);
    }
}
