using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace PinDuel.Profile;

/// <summary>
/// The record as one JSON object for support: keys are the stored member names in the stored order,
/// enumerations by name, date-times in ISO-8601 with their kind, lists cut to their element count.
/// </summary>
public static class PlayerDataJson
{
    public static string Format(PlayerData d)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions
        {
            Indented = true,
            Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        }))
        {
            w.WriteStartObject();
            w.WriteString("name", d.name);
            w.WriteNumber("softCurrency", d.softCurrency);
            w.WriteNumber("hardCurrency", d.hardCurrency);
            w.WriteNumber("ballId", d.ballId);
            WriteInts(w, "ownedBalls", d.ownedBalls);
            WriteOwnedBalls(w, "ownedBalls_v2", d.ownedBalls_v2);
            w.WriteNumber("tutorialStep", d.tutorialStep);
            w.WriteBoolean("trainerDefeated", d.trainerDefeated);
            w.WriteBoolean("GDPRWasAccepted", d.GDPRWasAccepted);
            w.WriteBoolean("gameWasRated", d.gameWasRated);
            w.WriteBoolean("installed", d.installed);
            w.WriteNumber("wins", d.wins);
            w.WriteNumber("games", d.games);
            w.WriteNumber("coinsEarned", d.coinsEarned);
            WriteInts(w, "trophies", d.trophies);
            w.WriteNumber("chestVictories", d.chestVictories);
            WriteBools(w, "lastGames", d.lastGames);
            WriteInts(w, "sortedShopBalls", d.sortedShopBalls);
            WriteInts(w, "shopBallsAmounts", d.shopBallsAmounts);
            w.WriteString("lastSortedShopBalls", FormatDateTime(d.lastSortedShopBalls));
            WriteFloat(w, "opponentQuality", d.opponentQuality);
            w.WriteNumber("lastPlayedLeague", d.lastPlayedLeague);
            w.WriteNumber("gdprMessageType", d.gdprMessageType);
            w.WriteNumber("superBallCostType", d.superBallCostType);
            w.WriteNumber("rarityChestsCostType", d.rarityChestsCostType);
            w.WriteNumber("rarityChestsType", d.rarityChestsType);
            w.WriteString("lastOpenFreeChest", FormatDateTime(d.lastOpenFreeChest));
            WriteSlot(w, "chestSlotState1", d.chestSlotState1);
            WriteSlot(w, "chestSlotState2", d.chestSlotState2);
            WriteSlot(w, "chestSlotState3", d.chestSlotState3);
            WriteSlot(w, "chestSlotState4", d.chestSlotState4);
            w.WriteNumber("superBalls", d.superBalls);
            w.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    }

    /// <summary>
    /// ISO-8601: no suffix for an unspecified kind, "Z" for UTC, the machine's offset for local
    /// (the stored ticks are printed as they are, never converted).
    /// </summary>
    public static string FormatDateTime(DateTime value) => value.ToString("O", CultureInfo.InvariantCulture);

    private static void WriteInts(Utf8JsonWriter w, string name, List<int>? list)
    {
        if (list is null)
        {
            w.WriteNull(name);
            return;
        }

        w.WriteStartArray(name);
        foreach (var value in list)
        {
            w.WriteNumberValue(value);
        }

        w.WriteEndArray();
    }

    private static void WriteBools(Utf8JsonWriter w, string name, List<bool>? list)
    {
        if (list is null)
        {
            w.WriteNull(name);
            return;
        }

        w.WriteStartArray(name);
        foreach (var value in list)
        {
            w.WriteBooleanValue(value);
        }

        w.WriteEndArray();
    }

    private static void WriteOwnedBalls(Utf8JsonWriter w, string name, List<OwnedBall>? list)
    {
        if (list is null)
        {
            w.WriteNull(name);
            return;
        }

        w.WriteStartArray(name);
        foreach (var ball in list)
        {
            w.WriteStartObject();
            w.WriteNumber("Id", ball.Id);
            w.WriteNumber("Level", ball.Level);
            w.WriteNumber("Amount", ball.Amount);
            w.WriteEndObject();
        }

        w.WriteEndArray();
    }

    private static void WriteSlot(Utf8JsonWriter w, string name, ChestSlotState? slot)
    {
        if (slot is null)
        {
            w.WriteNull(name);
            return;
        }

        w.WriteStartObject(name);
        WriteEnum(w, "EnumState", slot.EnumState);
        WriteEnum(w, "Rarity", slot.Rarity);
        w.WriteString("UnlockTime", FormatDateTime(slot.UnlockTime));
        w.WriteEndObject();
    }

    private static void WriteEnum<T>(Utf8JsonWriter w, string name, T value)
        where T : struct, Enum
    {
        // A value no version defines is shown as its number rather than hidden.
        if (Enum.IsDefined(value))
        {
            w.WriteString(name, value.ToString());
        }
        else
        {
            w.WriteNumber(name, Convert.ToInt32(value, CultureInfo.InvariantCulture));
        }
    }

    private static void WriteFloat(Utf8JsonWriter w, string name, float value)
    {
        // JSON has no NaN or infinity; a damaged value is still shown.
        if (float.IsFinite(value))
        {
            w.WriteNumber(name, value);
        }
        else
        {
            w.WriteString(name, value.ToString(CultureInfo.InvariantCulture));
        }
    }
}
