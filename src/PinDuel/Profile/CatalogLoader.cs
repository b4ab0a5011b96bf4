using System.Globalization;
using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace PinDuel.Profile;

/// <summary>
/// Reads the three catalog files (balls.json, leagues.json, coinpacks.json) from a folder and checks
/// the rules the rest of the game relies on.
/// </summary>
public static class CatalogLoader
{
    public const string BallsFile = "balls.json";
    public const string LeaguesFile = "leagues.json";
    public const string CoinsPacksFile = "coinpacks.json";

    private static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        // A misspelt member in a designer's row should fail loudly, not silently read as zero.
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false), new ColorConverter() },
    };

    private static (string Folder, Task<GameCatalog> Reading)? _early;

    /// <summary>
    /// Starts reading the catalogs in <paramref name="folder"/> on a worker thread, for the next <see cref="Load"/> of
    /// that folder to take: a window's start reads them while the window opens.
    /// </summary>
    public static void LoadInBackground(string folder)
    {
        var full = Path.GetFullPath(folder);
        _early = (full, Task.Run(() => LoadNow(full)));
    }

    /// <summary>Loads and checks the catalogs in <paramref name="folder"/>.</summary>
    /// <exception cref="CatalogException">a file is missing, malformed or breaks a rule.</exception>
    public static GameCatalog Load(string folder)
    {
        if (_early is { } early && early.Folder == Path.GetFullPath(folder))
        {
            _early = null;
            return early.Reading.GetAwaiter().GetResult();
        }
        return LoadNow(folder);
    }

    private static GameCatalog LoadNow(string folder)
    {
        var balls = Read<List<BallData>>(folder, BallsFile);
        var leagues = Read<List<LeagueData>>(folder, LeaguesFile);
        var packs = Read<List<CoinsPackData>>(folder, CoinsPacksFile);
        var catalog = new GameCatalog(balls, leagues, packs);
        Validate(catalog);
        return catalog;
    }

    /// <summary>Checks a catalog built in code or read from files.</summary>
    public static void Validate(GameCatalog catalog)
    {
        NoNulls(catalog.Leagues, LeaguesFile);
        NoNulls(catalog.Balls, BallsFile);
        NoNulls(catalog.CoinsPacks, CoinsPacksFile);
        ValidateLeagues(catalog.Leagues);
        ValidateBalls(catalog.Balls, catalog.MaxLeague);
        ValidatePacks(catalog.CoinsPacks);
    }

    private static T Read<T>(string folder, string file)
    {
        string path = Path.Combine(folder, file);
        if (!File.Exists(path))
            throw new CatalogException($"Catalog file not found: {path}");
        try
        {
            using var stream = File.OpenRead(path);
            return JsonSerializer.Deserialize<T>(stream, Options)
                ?? throw new CatalogException($"{file}: empty catalog");
        }
        catch (CatalogException)
        {
            throw;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // Malformed JSON, a value of the wrong type or size, a folder in the file's place, no permission.
            throw new CatalogException($"{file}: {e.Message}", e);
        }
    }

    private static void NoNulls<T>(IReadOnlyList<T?> rows, string file)
        where T : class
    {
        for (var i = 0; i < rows.Count; i++)
        {
            if (rows[i] is null)
                throw new CatalogException($"{file}: entry {i + 1} is empty (null)");
        }
    }

    private static void CheckRange(BallData b, string stat, int min, int max, int lowest, int highest)
    {
        if (min < lowest || max > highest || min > max)
            throw new CatalogException($"{BallsFile}: ball {b.Id} has {stat} {min} to {max}; it must lie within {lowest} to {highest}, the lower first");
    }

    private static void ValidateLeagues(IReadOnlyList<LeagueData> leagues)
    {
        if (leagues.Count == 0 || leagues.Count > GameCatalog.MaxLeagues)
            throw new CatalogException($"{LeaguesFile}: 1 to {GameCatalog.MaxLeagues} leagues expected, found {leagues.Count}");
        var numbers = leagues.Select(l => l.League).Order().ToList();
        if (!numbers.SequenceEqual(Enumerable.Range(1, leagues.Count)))
            throw new CatalogException($"{LeaguesFile}: league numbers must run from 1 to {leagues.Count} without gaps or repeats");
        foreach (var l in leagues)
        {
            if (l.Entry < 0 || l.Prize < 0 || l.WinTrophies < 0 || l.LossTrophies < 0 || l.MinTrophies < 0)
                throw new CatalogException($"{LeaguesFile}: league {l.League} has a negative value");
            if (l.TotalTrophies <= 0)
                throw new CatalogException($"{LeaguesFile}: league {l.League} needs TotalTrophies above 0");
            if (string.IsNullOrEmpty(l.EntryText) || string.IsNullOrEmpty(l.PrizeText) || string.IsNullOrEmpty(l.Icon))
                throw new CatalogException($"{LeaguesFile}: league {l.League} needs EntryText, PrizeText and Icon");
            if (!float.IsFinite(l.ColorIntensity) || l.ColorIntensity < 0
                || !IsColour(l.LeagueColor) || !IsColour(l.LeagueHdrColor))
                throw new CatalogException($"{LeaguesFile}: league {l.League} has a colour or intensity out of range");
        }
    }

    private static void ValidateBalls(IReadOnlyList<BallData> balls, int maxLeague)
    {
        if (balls.Count == 0)
            throw new CatalogException($"{BallsFile}: no balls");
        var seen = new HashSet<int>();
        foreach (var b in balls)
        {
            if (!seen.Add(b.Id))
                throw new CatalogException($"{BallsFile}: ball id {b.Id} appears twice");
            if (b.Id < 0 || b.Id >= GameCatalog.AtlasCells)
                throw new CatalogException($"{BallsFile}: ball id {b.Id} is outside the skin atlas (0 to {GameCatalog.AtlasCells - 1})");
            if (string.IsNullOrWhiteSpace(b.Name))
                throw new CatalogException($"{BallsFile}: ball {b.Id} has no name");
            if (b.Look is null)
                throw new CatalogException($"{BallsFile}: ball {b.Id} has no Look");
            CheckRange(b, "size", b.MinSize, b.MaxSize, GameCatalog.MinSize, GameCatalog.MaxSize);
            CheckRange(b, "accuracy", b.MinAccuracy, b.MaxAccuracy, GameCatalog.MinAccuracy, GameCatalog.MaxAccuracy);
            CheckRange(b, "power", b.MinPower, b.MaxPower, GameCatalog.MinPower, GameCatalog.MaxPower);
            CheckRange(b, "curl", b.MinCurl, b.MaxCurl, GameCatalog.MinCurl, GameCatalog.MaxCurl);
            if (b.UnlockedLeague < 1 || b.UnlockedLeague > maxLeague)
                throw new CatalogException($"{BallsFile}: ball {b.Id} unlocks in league {b.UnlockedLeague}, which does not exist");
            if (!BallLook.Patterns.Contains(b.Look.Pattern))
                throw new CatalogException($"{BallsFile}: ball {b.Id} has an unknown pattern \"{b.Look.Pattern}\"");
            foreach (string colour in new[] { b.Look.PrimaryColor, b.Look.SecondaryColor, b.Look.AccentColor })
            {
                if (!TryParseHex(colour, out _))
                    throw new CatalogException($"{BallsFile}: ball {b.Id} has a bad colour \"{colour}\"");
            }
        }
        if (!seen.Contains(0))
            throw new CatalogException($"{BallsFile}: the starting ball (id 0) is missing");
    }

    private static void ValidatePacks(IReadOnlyList<CoinsPackData> packs)
    {
        var seen = new HashSet<int>();
        foreach (var p in packs)
        {
            if (!seen.Add(p.Id))
                throw new CatalogException($"{CoinsPacksFile}: pack id {p.Id} appears twice");
            if (p.Prize <= 0 || p.Cost <= 0)
                throw new CatalogException($"{CoinsPacksFile}: pack {p.Id} needs a positive Prize and Cost");
            if (string.IsNullOrEmpty(p.TitleKey))
                throw new CatalogException($"{CoinsPacksFile}: pack {p.Id} has no TitleKey");
        }
    }

    // Glow colours may go above 1 (HDR), but not below 0 or to infinity.
    private static bool IsColour(Vector4 c) =>
        float.IsFinite(c.X) && float.IsFinite(c.Y) && float.IsFinite(c.Z) && float.IsFinite(c.W)
        && c.X >= 0 && c.Y >= 0 && c.Z >= 0 && c.W >= 0;

    /// <summary>Parses "#RRGGBB" or "#RRGGBBAA" into RGBA in 0..1.</summary>
    public static bool TryParseHex(string? text, out Vector4 color)
    {
        color = Vector4.One;
        if (text is null || text.Length is not (7 or 9) || text[0] != '#')
            return false;
        if (!uint.TryParse(text.AsSpan(1), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v))
            return false;
        if (text.Length == 7)
            v = (v << 8) | 0xFF;
        color = new Vector4((v >> 24) / 255f, ((v >> 16) & 0xFF) / 255f, ((v >> 8) & 0xFF) / 255f, (v & 0xFF) / 255f);
        return true;
    }

    /// <summary>A colour as "#RRGGBB[AA]" or as an array of three or four floats (for glow colours).</summary>
    private sealed class ColorConverter : JsonConverter<Vector4>
    {
        public override Vector4 Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
        {
            if (reader.TokenType == JsonTokenType.String)
            {
                string? text = reader.GetString();
                return TryParseHex(text, out var c) ? c : throw new JsonException($"bad colour \"{text}\"");
            }
            if (reader.TokenType != JsonTokenType.StartArray)
                throw new JsonException("a colour is \"#RRGGBB\" or an array of 3 or 4 numbers");
            var parts = new List<float>(4);
            while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
                parts.Add(reader.GetSingle());
            return parts.Count switch
            {
                3 => new Vector4(parts[0], parts[1], parts[2], 1f),
                4 => new Vector4(parts[0], parts[1], parts[2], parts[3]),
                _ => throw new JsonException("a colour array has 3 or 4 numbers"),
            };
        }

        public override void Write(Utf8JsonWriter writer, Vector4 value, JsonSerializerOptions options)
        {
            writer.WriteStartArray();
            writer.WriteNumberValue(value.X);
            writer.WriteNumberValue(value.Y);
            writer.WriteNumberValue(value.Z);
            writer.WriteNumberValue(value.W);
            writer.WriteEndArray();
        }
    }
}
