namespace PinDuel.Profile;

/// <summary>Every analytics event the game sends, with its parameters in the order they are sent.</summary>
public static class AnalyticsEvents
{
    public const string DeviceId = "DeviceId";

    public const string GameInstalled = "GameInstalled";
    public const string SessionStarted = "SessionStarted";
    public const string Language = "Language";
    public const string SessionTime = "SessionTime";
    public const string PlayerPerformance = "PlayerPerformance";
    public const string GdprMessageType = "GDPRMessageType";
    public const string SuperBallCostType = "SuperBallCostType";
    public const string RarityChestsCostType = "RarityChestsCostType";
    public const string RarityChestsType = "RarityChestsType";
    public const string NameChanged = "NameChanged";
    public const string SpentHardCurrency = "SpentHardCurrency";
    public const string BallUpgrade = "BallUpgrade";
    public const string BuyBall = "BuyBall";
    public const string BuyCoins = "BuyCoins";
    public const string BuySuperBall = "BuySuperBall";
    public const string UseSuperBall = "UseSuperBall";
    public const string GameStarted = "GameStarted";
    public const string GameEnded = "GameEnded";
    public const string SuccessMatchmaking = "SuccessMatchmaking";
    public const string SuccessChecking = "SuccessChecking";
    public const string Hung = "Hung";
    public const string ServerException = "ServerException";
    public const string ServerError = "ServerError";
    public const string TutorialStarted = "TutorialStarted";
    public const string InGameTutorialEnded = "InGameTutorialEnded";
    public const string HorizontalMoveEnded = "HorizontalMoveEnded";
    public const string VerticalMoveEnded = "VerticalMoveEnded";
    public const string EffectMoveEnded = "EffectMoveEnded";
    public const string VerticalShotFail = "VerticalShotFail";
    public const string EffectShotFail = "EffectShotFail";
    public const string MenusTutorialEnded = "MenusTutorialEnded";
    public const string ShowRating = "ShowRating";
    public const string ShowInterstitial = "ShowInterstitial";
    public const string RateClick = "RateClick";
    public const string LaterClick = "LaterClick";
    public const string FreeCoinsHome = "FreeCoinsHome";
    public const string FreeCoinsLeagues = "FreeCoinsLeagues";
    public const string OpenChest = "OpenChest";
    public const string BallPopup = "BallPopup";
    public const string CoinsPopup = "CoinsPopup";

    private static readonly string[] NoParameters = [];
    private static readonly string[] MatchFoundParameters =
        ["Message", "PlayerLeague", "PlayerBall", "Opponent", "OpponentBall", "IsGuest"];
    private static readonly string[] TypeParameter = ["Type"];
    private static readonly string[] TimeParameter = ["Time"];

    /// <summary>Event name to its parameter names ("DeviceId", added to every event, is not listed).</summary>
    public static IReadOnlyDictionary<string, string[]> Table { get; } = new Dictionary<string, string[]>
    {
        [GameInstalled] = NoParameters,
        [SessionStarted] = NoParameters,
        [Language] = ["SystemLanguage"],
        [SessionTime] = TimeParameter,
        [PlayerPerformance] = ["Games", "Wins"],
        [GdprMessageType] = TypeParameter,
        [SuperBallCostType] = TypeParameter,
        [RarityChestsCostType] = TypeParameter,
        [RarityChestsType] = TypeParameter,
        [NameChanged] = ["Name"],
        [SpentHardCurrency] = ["Amount"],
        [BallUpgrade] = ["BallId", "NewLevel"],
        [BuyBall] = ["Id"],
        [BuyCoins] = ["Amount"],
        [BuySuperBall] = ["Cost"],
        [UseSuperBall] = NoParameters,
        [GameStarted] = ["League", "Soft", "Hard", "BallId", "BallLevel"],
        [GameEnded] = ["PlayerScore", "OpponentScore", "Prize"],
        [SuccessMatchmaking] = MatchFoundParameters,
        [SuccessChecking] = MatchFoundParameters,
        [Hung] =
        [
            "ServerState", "PlayerEvents", "OpponentEvents", "LastPlayerUpdate", "LastOpponentUpdate",
            "MatchId", "OpponentId", "IsGuest", "FinishPlayingRequest", "CurrentTime",
        ],
        [ServerException] = ["FunctionName", "Message"],
        [ServerError] = ["FunctionName", "Message", "ErrorType", "StackTrace"],
        [TutorialStarted] = NoParameters,
        [InGameTutorialEnded] = NoParameters,
        [HorizontalMoveEnded] = TimeParameter,
        [VerticalMoveEnded] = TimeParameter,
        [EffectMoveEnded] = TimeParameter,
        [VerticalShotFail] = NoParameters,
        [EffectShotFail] = NoParameters,
        [MenusTutorialEnded] = NoParameters,
        [ShowRating] = NoParameters,
        [ShowInterstitial] = NoParameters,
        [RateClick] = NoParameters,
        [LaterClick] = NoParameters,
        [FreeCoinsHome] = NoParameters,
        [FreeCoinsLeagues] = NoParameters,
        [OpenChest] = ["Type", "Soft", "Hard", "BallId", "BallAmount"],
        [BallPopup] = ["Id"],
        [CoinsPopup] = ["Id"],
    };

    /// <summary>Whether an event has exactly the name and parameters of the table.</summary>
    public static bool Matches(string eventName, AnalyticsParameters? parameters)
    {
        if (!Table.TryGetValue(eventName, out var expected))
            return false;
        var actual = parameters?.Select(p => p.Key) ?? [];
        return actual.SequenceEqual(expected);
    }
}
