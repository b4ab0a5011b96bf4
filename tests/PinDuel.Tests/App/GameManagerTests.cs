using PinDuel.App;
using PinDuel.Engine;
using PinDuel.Profile;

namespace PinDuel.Tests.App;

public class GameManagerTests
{
    [Fact]
    public void TheSKeyWritesTheRecordAsItGoesDownAndAddsAChestAsItComesUp()
    {
        using var game = new GameHost().Start();
        var gm = game.Manager;
        var save = Path.Combine(game.DataDir, "PlayerData.dat");
        gm.Economy.SoftCurrency += 1234;
        var coins = gm.Economy.SoftCurrency;
        var empty = gm.Chests.EmptySlot;

        Input.SetKey(Key.S, true);
        game.Host.RunFrame();
        Assert.Equal(coins, SaveFileReader.Read(File.ReadAllBytes(save)).softCurrency);
        Assert.Equal(empty, gm.Chests.EmptySlot);

        Input.SetKey(Key.S, false);
        game.Host.RunFrame();
        Assert.NotEqual(ChestSlotEnum.Empty, gm.Chests.Slot(empty)!.EnumState);
    }

    [Theory]
    [InlineData(0, "InGame_B")]
    [InlineData(1, "Menus")]
    [InlineData(2, "Menus")]
    public void StartUpOpensTheTutorialMatchOnlyForAFirstRun(int tutorialStep, string expectedScene)
    {
        var dir = Directory.CreateTempSubdirectory("pinduel-game-").FullName;
        try
        {
            var record = PlayerData.CreateReset();
            record.tutorialStep = tutorialStep;
            File.WriteAllBytes(Path.Combine(dir, "PlayerData.dat"), SaveFileWriter.Write(record));
            using var game = new GameHost(dataDir: dir).Start();
            Assert.Equal(expectedScene, SceneManager.ActiveScene);
            Assert.Equal(GameManager.StartupFrameRate, Application.TargetFrameRate);
            Assert.Equal(500, game.Manager.Economy.SoftCurrency);
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Theory]
    [InlineData("ru", "Играть")]
    [InlineData("pt", "Jogar")]
    [InlineData("de", "Play")]
    public void TextsFollowTheSystemLanguage(string language, string expectedStart)
    {
        using var game = new GameHost(language).Start();
        Assert.StartsWith(expectedStart, game.Manager.Text("play"), StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void MenuStartAnnouncesTheProfileInOrder()
    {
        using var game = new GameHost().Start();
        var gm = game.Manager;
        var seen = new List<string>();
        gm.OnSoftCurrencyChange += (o, n) => seen.Add($"soft {o} {n}");
        gm.OnHardCurrencyChange += (o, n) => seen.Add($"hard {o} {n}");
        gm.OnPlayerNameChange += n => seen.Add($"name {n}");
        gm.OnPlayerTrophiesChange += (o, n) => seen.Add($"trophies {o} {n}");
        gm.OnBallChange += b => seen.Add($"ball {b.Id}");
        gm.OnBallsChange += () => seen.Add("balls");
        gm.OnBallsShopChange += () => seen.Add("shop");
        gm.MenuHasStarted();
        Assert.Equal(["soft -1 500", "hard -1 30", "name Guest", "trophies -1 0", "ball 0", "balls", "shop"], seen);
    }

    [Theory]
    [InlineData(0.4f, 1.1f)]
    [InlineData(2f, 0f)]
    public void AFailedSearchIsNeverAnnouncedBeforeOneAndAHalfSeconds(float responseTime, float expectedDelay)
    {
        using var game = new GameHost().Start();
        var session = new ScriptedSession();
        game.Manager.UseSession(session);
        float? announcedAfter = null;
        game.Manager.OnMatchmakingFail += () => announcedAfter = GameTime.Time;
        game.Manager.StartMatchmaking(1);
        var start = GameTime.Time;
        session.Fail(responseTime);
        game.Host.RunFor(2.5f);
        Assert.NotNull(announcedAfter);
        Assert.InRange(announcedAfter!.Value - start, expectedDelay - 0.02f, expectedDelay + 0.02f);
        Assert.NotNull(game.Manager.LevelData);
    }

    [Fact]
    public void AGuestFoundDuringAnOfflineMatchReturnsToTheMenusToStartIt()
    {
        using var game = new GameHost().Start();
        var session = new ScriptedSession();
        game.Manager.UseSession(session);
        var announced = 0;
        game.Manager.OnMatchmakingSuccess += () => announced++;
        game.Manager.StartMatchmaking(1);
        session.CheckSuccess(resetLevel: true);
        Assert.True(game.Manager.MustLoadMultiplayer);
        Assert.Equal(0, announced);
        // The menus' start-up takes the pending online match up at once (and the menus start it).
        game.Host.RunFrames(2);
        Assert.False(game.Manager.MustLoadMultiplayer);
        Assert.Equal(1, announced);
    }

    [Theory]
    [InlineData(3, false, false, false)]
    [InlineData(4, true, false, false)]
    [InlineData(5, true, true, false)]
    [InlineData(6, true, true, false)]
    [InlineData(7, true, true, true)]
    public void FeatureGatesOpenWithMatchesPlayed(int games, bool rate, bool store, bool shop)
    {
        using var game = new GameHost().Start();
        for (var i = 0; i < games; i++)
        {
            game.Manager.PlayerInfo.RegisterGame(true, 0);
        }
        Assert.Equal((rate, store, shop), (game.Manager.CanShowRate, game.Manager.IsStoreEnabled, game.Manager.HasBallsShop));
    }

    [Fact]
    public void RecordIsSavedOnPauseAndQuitAndChestTimersRunWhileClosed()
    {
        var dir = Directory.CreateTempSubdirectory("pinduel-game-").FullName;
        try
        {
            var start = new DateTime(2030, 5, 1, 12, 0, 0, DateTimeKind.Local);
            using (var game = new GameHost(dataDir: dir).Start())
            {
                LocalClock.Set(() => start);
                game.Manager.Chests.AddChestSlot();
                game.Manager.Chests.UnlockChestSlot(1, start);
                game.Manager.PlayerName = "João";
                Application.SetPaused(true);
                Assert.Equal("João", Persistence.ReadFile(Path.Combine(dir, "PlayerData.dat")).name);
                Application.SetPaused(false);
            }
            // A day later the game starts again: the chest finished opening while it was closed.
            using (var again = new GameHost(dataDir: dir))
            {
                LocalClock.Set(() => start.AddDays(1));
                again.Start();
                Assert.Equal("João", again.Manager.PlayerName);
                Assert.Equal(ChestSlotEnum.Openable, again.Manager.Chests.ChestSlotState1.EnumState);
            }
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    private sealed class ScriptedSession : IMatchSession
    {
        private Action<LevelData, float>? _fail;
        private Action<LevelData, bool>? _check;
        private UserLevelData? _player;

        public float Tick => 0.5f;

        public void StartMatchmaking(int league, UserLevelData player, Action<LevelData> onSuccess, Action<LevelData, float> onFail, Action<LevelData, bool> onCheckSuccess)
        {
            _player = player;
            _fail = onFail;
            _check = onCheckSuccess;
        }

        public void Fail(float responseTime) => _fail!(Setup(false), responseTime);

        public void CheckSuccess(bool resetLevel) => _check!(Setup(true), resetLevel);

        private LevelData Setup(bool online) => new(1, true, _player!, new UserLevelData("Rival", _player!.Ball), online);

        public void PlayOffline()
        {
        }

        public void CancelMatchmaking()
        {
        }

        public void GoInGame()
        {
        }

        public void StartPlayerTurn()
        {
        }

        public void StartOpponentTurn()
        {
        }

        public void FinishBall()
        {
        }

        public void AddInGameEvent(PinDuel.Online.InGameEvent inGameEvent)
        {
        }

        public PinDuel.Online.InGameEvent? ConsumeInGameEvent(int shotIndex, int currentTick) => null;

        public void QuitLevel()
        {
        }

        public void EndLevel()
        {
        }

        public void UpdateUserTrophies(string playerName, int trophies)
        {
        }

        public void LoadRanking(Action<System.Text.Json.Nodes.JsonNode?> onComplete)
        {
        }

        public void Update()
        {
        }

        public void Dispose()
        {
        }
    }
}
