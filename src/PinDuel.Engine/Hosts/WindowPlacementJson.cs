using System.Text.Json.Serialization;

namespace PinDuel.Engine;

/// <summary>The placement file's reader and writer made at build time: reflection would cost the window's start tens of milliseconds.</summary>
[JsonSerializable(typeof(WindowPlacement))]
[JsonSourceGenerationOptions(WriteIndented = true)]
internal sealed partial class WindowPlacementJson : JsonSerializerContext;
