using System.Text.Json;
using System.Text.Json.Serialization;

namespace PinDuel.Menus;

/// <summary>
/// The menus' settings from data/menus.json: which advertising service runs (or none), its timings and reward,
/// and the two web addresses the menus open. A missing or bad file gives these built-in values.
/// </summary>
public sealed record MenusSettings
{
    public const string FileName = "menus.json";
    public const string HouseService = "house";
    public const string NoService = "off";

    /// <summary>"house" for the game's own adverts, "off" for none (every advert path then does nothing).</summary>
    public string AdService { get; init; } = HouseService;

    /// <summary>Seconds after one rewarded video before the next is offered.</summary>
    public float AdCooldownSeconds { get; init; } = 90f;

    /// <summary>Seconds a rewarded video runs before it pays.</summary>
    public float VideoSeconds { get; init; } = 6f;

    public float InterstitialSeconds { get; init; } = 4f;

    /// <summary>Coins a watched rewarded video pays.</summary>
    public int VideoRewardCoins { get; init; } = 100;

    public string StorePageUrl { get; init; } = RatePrompt.DefaultStorePageUrl;

    public string PrivacyPolicyUrl { get; init; } = Popups.GDPRPopup.DefaultPrivacyPolicyUrl;

    /// <summary>Show the frame-rate counter from the start (key F switches it in any case).</summary>
    public bool ShowFps { get; init; }

    private static MenusSettings? _current;
    private static string? _currentFolder;

    /// <summary>The settings of the shipped data folder, read once.</summary>
    [JsonIgnore]
    public static MenusSettings Current
    {
        get
        {
            if (_current is null || _currentFolder != Engine.Application.DataPath)
            {
                _currentFolder = Engine.Application.DataPath;
                _current = Load(Path.Combine(_currentFolder, FileName), Engine.Log.Info);
            }
            return _current;
        }
    }

    [JsonIgnore]
    public bool AdsEnabled => string.Equals(AdService, HouseService, StringComparison.OrdinalIgnoreCase);

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString,
    };

    public static MenusSettings Load(string path, Action<string>? log = null)
    {
        if (!File.Exists(path))
            return new MenusSettings();
        try
        {
            var settings = JsonSerializer.Deserialize<MenusSettings>(File.ReadAllText(path), Options) ?? new MenusSettings();
            return settings.Sane();
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log?.Invoke($"Cannot read {path} ({e.Message}); the built-in menus settings are used.");
            return new MenusSettings();
        }
    }

    // Negative or absurd timings would make an advert that never ends or pays at once.
    private MenusSettings Sane() => this with
    {
        AdCooldownSeconds = Clamp(AdCooldownSeconds, 0f, 86400f, 90f),
        VideoSeconds = Clamp(VideoSeconds, 1f, 120f, 6f),
        InterstitialSeconds = Clamp(InterstitialSeconds, 1f, 120f, 4f),
        VideoRewardCoins = Math.Clamp(VideoRewardCoins, 0, 1_000_000),
        StorePageUrl = StorePageUrl ?? RatePrompt.DefaultStorePageUrl,
        PrivacyPolicyUrl = PrivacyPolicyUrl ?? Popups.GDPRPopup.DefaultPrivacyPolicyUrl,
        AdService = AdService ?? HouseService,
    };

    private static float Clamp(float value, float min, float max, float fallback) =>
        float.IsFinite(value) ? Math.Clamp(value, min, max) : fallback;
}
