using System.Text.Json;
using System.Text.Json.Nodes;
using PinDuel.Engine;

namespace PinDuel.Lane;

/// <summary>
/// The lane's look as the designers set it in "lane.json" beside the catalogues: the pins' skin and which pull
/// indicator is shown ("sling" or "arrows"). A missing file means the defaults; a damaged one is named in the log and
/// the defaults are used, since nothing here changes how a match is played.
/// </summary>
public sealed record LaneSceneValues(int PinSkin = 0, bool ArrowPullIndicator = false)
{
    public const string FileName = "lane.json";

    public static LaneSceneValues Load(string dataFolder)
    {
        var path = Path.Combine(dataFolder, FileName);
        if (!File.Exists(path))
        {
            return new LaneSceneValues();
        }
        try
        {
            var root = JsonNode.Parse(File.ReadAllText(path)) as JsonObject ?? throw new JsonException("not an object");
            var skin = root["pinSkin"] is JsonValue v && v.TryGetValue<int>(out var s) ? s : 0;
            if (skin is < 0 or >= PinSkinAtlas.Columns * PinSkinAtlas.Rows)
            {
                throw new JsonException($"pinSkin {skin} is not a cell of the pin atlas (0 to {PinSkinAtlas.Columns * PinSkinAtlas.Rows - 1})");
            }
            var indicator = root["pullIndicator"]?.GetValue<string>() ?? "sling";
            if (indicator is not ("sling" or "arrows"))
            {
                throw new JsonException($"pullIndicator \"{indicator}\" is neither \"sling\" nor \"arrows\"");
            }
            return new LaneSceneValues(skin, indicator == "arrows");
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or FormatException)
        {
            Log.Warning($"{path}: {e.Message}; the lane keeps its default look.");
            return new LaneSceneValues();
        }
    }

    public LaneSceneOptions Apply(LaneSceneOptions options) => options with { PinSkin = PinSkin, ArrowPullIndicator = ArrowPullIndicator };
}
