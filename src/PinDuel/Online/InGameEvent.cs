using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace PinDuel.Online;

/// <summary>What one side tells the other during an online match, stamped with ticks since its turn began.</summary>
public sealed class InGameEvent
{
    public enum EventType
    {
        BallPosition = 0,
        Shot = 1,
        SuperBall = 2,
    }

    public EventType Type { get; set; }

    /// <summary>The ball within the sender's turn: 0 for the first, one more for each counted ball.</summary>
    public int ShotIndex { get; set; }

    /// <summary>Lateral ball position, for <see cref="EventType.BallPosition"/> only.</summary>
    public double BallPosition { get; set; }

    /// <summary>The throw, for <see cref="EventType.Shot"/> only; other events carry the empty throw.</summary>
    public ShotInfo ShotInfo { get; set; } = new();

    public int Ticks { get; set; }

    public static InGameEvent CreateBallPositionEvent(int shotIndex, float ballPosition, int ticks) => new()
    {
        Type = EventType.BallPosition,
        ShotIndex = shotIndex,
        BallPosition = Math.Round((double)ballPosition, 3, MidpointRounding.ToEven),
        Ticks = ticks,
    };

    public static InGameEvent CreateShotEvent(int shotIndex, ShotInfo shotInfo, int ticks) => new()
    {
        Type = EventType.Shot,
        ShotIndex = shotIndex,
        ShotInfo = shotInfo,
        Ticks = ticks,
    };

    public static InGameEvent CreateSuperBallEvent(int shotIndex, int ticks) => new()
    {
        Type = EventType.SuperBall,
        ShotIndex = shotIndex,
        Ticks = ticks,
    };

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Maintainability", "CA1507", Justification = "Wire keys the peer reads, not names of our members.")]
    public void WriteJson(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteNumber("Type", (int)Type);
        writer.WriteNumber("ShotIndex", ShotIndex);
        ShotInfo.WriteNumber(writer, "BallPosition", BallPosition);
        writer.WritePropertyName("ShotInfo");
        ShotInfo.WriteJson(writer);
        writer.WriteNumber("Ticks", Ticks);
        writer.WriteEndObject();
    }

    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            WriteJson(writer);
        }

        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>Reads an event by member names; absent or mistyped members keep their defaults.</summary>
    public static InGameEvent FromJson(JsonNode? node) => new()
    {
        Type = (EventType)node.ReadInt("Type"),
        ShotIndex = node.ReadInt("ShotIndex"),
        BallPosition = node.ReadDouble("BallPosition"),
        ShotInfo = ShotInfo.FromJson(node.Member("ShotInfo")),
        Ticks = node.ReadInt("Ticks"),
    };

    /// <summary>Parses one event from its JSON text; null when the text is not JSON.</summary>
    public static InGameEvent? FromJson(string json)
    {
        try
        {
            return FromJson(JsonNode.Parse(json));
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>
    /// Reads a received batch and orders it by ticks; events with equal ticks keep their received order.
    /// Elements that are not objects are skipped.
    /// </summary>
    public static List<InGameEvent> ReadBatch(JsonArray? events)
    {
        var result = new List<InGameEvent>();
        if (events is null)
        {
            return result;
        }

        foreach (var item in events)
        {
            if (item is JsonObject)
            {
                result.Add(FromJson(item));
            }
        }

        // OrderBy is a stable sort; List.Sort is not.
        return result.OrderBy(e => e.Ticks).ToList();
    }

    /// <summary>
    /// Takes the next due event of ball <paramref name="shotIndex"/> from the head of the queue. Due position
    /// events collapse into the newest; a shot or super-ball event is given on its own; an event of another
    /// ball at the head blocks the queue.
    /// </summary>
    public static InGameEvent? Consume(Queue<InGameEvent> queue, int shotIndex, int currentTick)
    {
        InGameEvent? taken = null;
        while (queue.TryPeek(out var head) && head.ShotIndex == shotIndex && head.Ticks <= currentTick)
        {
            taken = queue.Dequeue();
            if (taken.Type != EventType.BallPosition)
            {
                break;
            }
        }

        return taken;
    }
}
