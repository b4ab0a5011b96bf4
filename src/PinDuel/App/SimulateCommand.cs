using System.Diagnostics;
using PinDuel.Engine;
using PinDuel.Match;
using PinDuel.Scenes;

namespace PinDuel.App;

/// <summary><c>pinduel simulate</c>: bot-against-bot matches on the headless host with the real match scene.</summary>
public static class SimulateCommand
{
    // Coarser frames than a display's: nothing is drawn, and every wait of the match is seconds long.
    public const float FrameTime = 1f / 30f;

    /// <summary>No real match lasts this long in play time; a run beyond it is stuck.</summary>
    public const float MaxSecondsPerMatch = 900f;

    public static int Run(IReadOnlyList<string> args, TextWriter? output = null, TextWriter? progress = null)
    {
        output ??= Console.Out;
        progress ??= Console.Error;
        var options = SimulateOptions.Parse(args, out var error);
        if (error is not null)
        {
            progress.WriteLine(error);
            return 64;
        }
        if (options.Help)
        {
            output.WriteLine(SimulateOptions.Usage);
            return 0;
        }
        if (GameShell.DataFolderProblem(options.DataDir) is { } problem)
        {
            progress.WriteLine(problem);
            return ExitCodes.DataDirUnusable;
        }
        var ownsFolder = options.DataDir is null;
        var dataDir = options.DataDir ?? Directory.CreateTempSubdirectory("pinduel-simulate-").FullName;
        var logToConsole = Log.WriteToConsole;
        Log.WriteToConsole = false;
        try
        {
            return Simulate(options, dataDir, ownsFolder, output, progress);
        }
        finally
        {
            Log.WriteToConsole = logToConsole;
            if (ownsFolder)
            {
                TryDelete(dataDir);
            }
        }
    }

    private static int Simulate(SimulateOptions options, string dataDir, bool freshProfile, TextWriter output, TextWriter progress)
    {
        using var host = new HeadlessHost(new HostOptions { PersistentDataPath = dataDir, Seed = options.Seed, SystemLanguage = "en" })
        {
            FrameTime = FrameTime,
        };
        SceneCatalog.RegisterAll();
        SceneManager.Register(SceneNames.InGame, () => InGameScene.Build(new InGameSceneOptions { Simulate = true }));
        host.LoadScene(SceneNames.Loader);
        if (!host.RunUntil(() => GameManager.Instance?.Ready == true, 30f))
        {
            progress.WriteLine("The game did not start.");
            return 70;
        }
        var manager = GameManager.Instance!;
        if (freshProfile)
        {
            // A throwaway profile starts past the tutorials: the matches are plain bot matches.
            manager.FinishInGameTutorial();
            manager.FinishTutorial();
            manager.AcceptGDPR();
        }
        HoldQuality(manager, options.Quality);
        var summary = new SimulationSummary();
        var reportEvery = options.Matches >= 20 ? Math.Max(1, options.Matches / 10) : 0;
        var wall = Stopwatch.StartNew();
        var start = GameTime.PreciseTime;
        var half = Math.Max(1, options.Matches / 2);

        void MatchEnded(LevelController controller, Scoresheet player, Scoresheet opponent, bool won)
        {
            summary.Add(player, opponent, won);
            output.WriteLine(BotDriver.SimulationLine(controller.Bot?.IaQuality ?? 0f, player, opponent));
            HoldQuality(manager, options.Quality);
            if (summary.Matches == half)
            {
                summary.MemoryAtHalf = GC.GetTotalMemory(forceFullCollection: true);
            }
            if (reportEvery > 0 && summary.Matches % reportEvery == 0 && summary.Matches < options.Matches)
            {
                progress.WriteLine($"  {summary.Matches}/{options.Matches} matches, {summary.Matches / wall.Elapsed.TotalSeconds:F2} per second");
            }
            if (options.Reload && summary.Matches < options.Matches)
            {
                SceneManager.LoadScene(SceneNames.InGame);
            }
        }

        void SceneLoaded(string name)
        {
            if (name == SceneNames.InGame && manager.LevelController is { } controller)
            {
                controller.OnMatchEnd += (player, opponent, won) => MatchEnded(controller, player, opponent, won);
            }
        }

        SceneManager.OnSceneLoaded += SceneLoaded;
        try
        {
            host.LoadScene(SceneNames.InGame);
            if (manager.LevelController is null)
            {
                progress.WriteLine("The match scene has no match controller.");
                return 70;
            }
            var limit = start + (double)MaxSecondsPerMatch * options.Matches;
            while (summary.Matches < options.Matches && GameTime.PreciseTime < limit)
            {
                host.RunFrame();
            }
        }
        finally
        {
            SceneManager.OnSceneLoaded -= SceneLoaded;
        }
        wall.Stop();
        summary.MemoryAtEnd = GC.GetTotalMemory(forceFullCollection: true);
        foreach (var line in summary.Lines(GameTime.PreciseTime - start, wall.Elapsed.TotalSeconds))
        {
            output.WriteLine(line);
        }
        if (summary.Matches < options.Matches)
        {
            progress.WriteLine($"The simulation stalled after {summary.Matches} of {options.Matches} matches.");
            return 70;
        }
        return 0;
    }

    // The controller takes the bot's quality from the record at each match start.
    private static void HoldQuality(GameManager manager, float? quality)
    {
        if (quality is { } q)
        {
            manager.PlayerInfo.PlayerData.opponentQuality = q;
        }
    }

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }
}
