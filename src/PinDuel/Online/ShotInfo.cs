using System.Numerics;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace PinDuel.Online;

/// <summary>One throw as the thrower made it, sent to the opponent so the replay ends the same way.</summary>
public sealed class ShotInfo
{
    /// <summary>No throw was made (the turn ran out); the receiver skips the replay.</summary>
    public ShotInfo()
    {
        Missed = true;
    }

    public ShotInfo(float position, Vector3 direction, float power, float effect)
    {
        XDirection = Round6(direction.X);
        YDirection = Round6(direction.Y);
        ZDirection = Round6(direction.Z);
        PositionValue = Round6(position);
        PowerValue = Round6(power);
        EffectValue = Round6(effect);
        Missed = false;
    }

    public double XDirection { get; set; }

    public double YDirection { get; set; }

    public double ZDirection { get; set; }

    /// <summary>Lateral position of the ball at the throw, as stored and sent.</summary>
    public double PositionValue { get; set; }

    public double PowerValue { get; set; }

    public double EffectValue { get; set; }

    public List<int> StandsAfter { get; set; } = [];

    public List<int> StandsBefore { get; set; } = [];

    public bool Missed { get; set; }

    public Vector3 Direction => new((float)XDirection, (float)YDirection, (float)ZDirection);

    public float Position => (float)PositionValue;

    public float Power => (float)PowerValue;

    public float Effect => (float)EffectValue;

    internal static double Round6(float value) => Math.Round((double)value, 6, MidpointRounding.ToEven);

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Maintainability", "CA1507", Justification = "Wire keys the peer reads, not names of our members.")]
    public void WriteJson(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        WriteNumber(writer, "xDirection", XDirection);
        WriteNumber(writer, "yDirection", YDirection);
        WriteNumber(writer, "zDirection", ZDirection);
        WriteNumber(writer, "position", PositionValue);
        WriteNumber(writer, "power", PowerValue);
        WriteNumber(writer, "effect", EffectValue);
        WriteInts(writer, "StandsAfter", StandsAfter);
        WriteInts(writer, "StandsBefore", StandsBefore);
        writer.WriteBoolean("Missed", Missed);
        writer.WriteEndObject();
    }

    /// <summary>
    /// Reads a throw by member names; absent or mistyped members keep the empty throw's values, so a
    /// throw without "Missed" is not replayed.
    /// </summary>
    public static ShotInfo FromJson(JsonNode? node)
    {
        var shot = new ShotInfo();
        if (node is not JsonObject obj)
        {
            return shot;
        }

        shot.XDirection = obj.ReadDouble("xDirection");
        shot.YDirection = obj.ReadDouble("yDirection");
        shot.ZDirection = obj.ReadDouble("zDirection");
        shot.PositionValue = obj.ReadDouble("position");
        shot.PowerValue = obj.ReadDouble("power");
        shot.EffectValue = obj.ReadDouble("effect");
        shot.StandsAfter = ReadInts(obj.ReadArray("StandsAfter"));
        shot.StandsBefore = ReadInts(obj.ReadArray("StandsBefore"));
        if (obj.Member("Missed") is { } missed && missed.GetValueKind() is JsonValueKind.True or JsonValueKind.False)
        {
            shot.Missed = missed.GetValueKind() == JsonValueKind.True;
        }

        return shot;
    }

    // JSON has no NaN or infinity; such a value cannot be sent as it is.
    internal static void WriteNumber(Utf8JsonWriter writer, string name, double value) =>
        writer.WriteNumber(name, double.IsFinite(value) ? value : 0);

    private static void WriteInts(Utf8JsonWriter writer, string name, List<int> values)
    {
        writer.WriteStartArray(name);
        foreach (var value in values)
        {
            writer.WriteNumberValue(value);
        }

        writer.WriteEndArray();
    }

    private static List<int> ReadInts(JsonArray? array)
    {
        var result = new List<int>();
        if (array is null)
        {
            return result;
        }

        foreach (var item in array)
        {
            if (item is JsonValue value && value.GetValueKind() == JsonValueKind.Number && value.TryGetValue(out int id))
            {
                result.Add(id);
            }
        }

        return result;
    }
}
