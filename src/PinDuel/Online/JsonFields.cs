using System.Text.Json;
using System.Text.Json.Nodes;

namespace PinDuel.Online;

/// <summary>
/// Reads members of answers by name. An absent node, an absent member or a member of another JSON type reads
/// as false, 0 or absent text, so a malformed answer never throws.
/// </summary>
public static class JsonFields
{
    public static JsonNode? Member(this JsonNode? node, string name) =>
        node is JsonObject obj && obj.TryGetPropertyValue(name, out var value) ? value : null;

    public static bool ReadBool(this JsonNode? node, string name) =>
        node.Member(name)?.GetValueKind() == JsonValueKind.True;

    public static int ReadInt(this JsonNode? node, string name) =>
        node.Member(name) is JsonValue value && value.GetValueKind() == JsonValueKind.Number
            && value.TryGetValue(out int result) ? result : 0;

    public static double ReadDouble(this JsonNode? node, string name) =>
        node.Member(name) is JsonValue value && value.GetValueKind() == JsonValueKind.Number
            && value.TryGetValue(out double result) ? result : 0;

    public static string? ReadText(this JsonNode? node, string name) =>
        node.Member(name) is JsonValue value && value.GetValueKind() == JsonValueKind.String
            && value.TryGetValue(out string? text) ? text : null;

    public static JsonArray? ReadArray(this JsonNode? node, string name) => node.Member(name) as JsonArray;
}
