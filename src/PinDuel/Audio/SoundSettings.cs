using System.Text.Json;
using System.Text.Json.Nodes;
using PinDuel.Engine;

namespace PinDuel.Audio;

/// <summary>
/// The player's sound choice, kept beside the save in "sound.json" (the save file's layout has no member for it).
/// A missing or damaged file means the defaults; values out of range are brought back into it.
/// </summary>
public sealed record SoundSettings(bool Enabled = true, float Volume = SoundSettings.DefaultVolume)
{
    public const float DefaultVolume = 0.8f;

    public const string FileName = "sound.json";

    public static SoundSettings Load(string folder)
    {
        var path = Path.Combine(folder, FileName);
        if (!File.Exists(path))
        {
            return new SoundSettings();
        }
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(path)) as JsonObject;
            var enabled = node?["enabled"] is JsonValue e && e.TryGetValue<bool>(out var b) ? b : true;
            var volume = node?["volume"] is JsonValue v && v.TryGetValue<float>(out var f) ? f : DefaultVolume;
            return new SoundSettings(enabled, float.IsFinite(volume) ? Math.Clamp(volume, 0f, 1f) : DefaultVolume);
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or InvalidOperationException or FormatException)
        {
            Log.Warning($"Sound settings {path} unreadable ({ex.Message}); using the defaults.");
            return new SoundSettings();
        }
    }

    /// <summary>Writes the file whole, so a crash leaves the old or the new settings.</summary>
    public void Save(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            var json = new JsonObject { ["enabled"] = Enabled, ["volume"] = Math.Round(Volume, 3) };
            ReplacedFile.Write(path, json.ToJsonString());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Sound settings not saved to {path}: {ex.Message}");
        }
    }
}
