using System.Formats.Nrbf;

namespace PinDuel.Profile;

/// <summary>
/// Reads a save file back into a <see cref="PlayerData"/> with a decoder that loads no types.
/// Members are matched by name: members the stream lacks stay at zero, false or absent, members
/// the record does not know are skipped. Anything that is not a readable record gives a
/// <see cref="CorruptSaveException"/> and nothing else.
/// </summary>
public static class SaveFileReader
{
    /// <summary>
    /// Largest file accepted; a real record is a few kilobytes. Decoding costs tens of bytes of memory per byte
    /// of a file made of tiny records, so this bound is what keeps a hostile file cheap to refuse.
    /// </summary>
    public const int MaxFileBytes = 256 * 1024;

    /// <summary>Largest backing array accepted for a list (a null run costs a few bytes but a slot each).</summary>
    public const int MaxListLength = 1 << 16;

    /// <summary>
    /// Most entries a list may hold (owned balls once repeated ids are merged). Several members can point at one
    /// list in the file but are written apart; with these bounds and the name's, the largest record the reader
    /// accepts writes back well under <see cref="MaxFileBytes"/>, so a save the game takes never turns into one it refuses.
    /// </summary>
    public const int MaxListEntries = 4096;

    /// <summary>Longest name kept, in 16-bit units; a longer one is cut.</summary>
    public const int MaxNameLength = 1024;

    public static PlayerData Read(ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length > MaxFileBytes)
        {
            throw new CorruptSaveException($"The save file is {bytes.Length} bytes long, more than the {MaxFileBytes} accepted.");
        }

        if (bytes.Length == 0)
        {
            throw new CorruptSaveException("The save file is empty.");
        }

        using var stream = new MemoryStream(bytes.ToArray(), writable: false);
        return Read(stream);
    }

    /// <summary>Reads from a stream; the caller bounds its length.</summary>
    public static PlayerData Read(Stream stream)
    {
        try
        {
            var root = NrbfDecoder.Decode(stream, leaveOpen: true);
            if (root is not ClassRecord record || !IsClass(record, "PlayerData"))
            {
                throw new CorruptSaveException("The save file does not hold a player record.");
            }

            return ReadPlayerData(record);
        }
        catch (CorruptSaveException)
        {
            throw;
        }
        catch (Exception ex)
        {
            throw new CorruptSaveException($"The save file cannot be decoded: {ex.Message}", ex);
        }
    }

    private static PlayerData ReadPlayerData(ClassRecord r)
    {
        var d = new PlayerData
        {
            name = Has(r, "name") ? Bounded(r.GetString("name")) : null,
        };
        if (Has(r, "softCurrency")) d.softCurrency = r.GetInt64("softCurrency");
        if (Has(r, "hardCurrency")) d.hardCurrency = r.GetInt32("hardCurrency");
        if (Has(r, "ballId")) d.ballId = r.GetInt32("ballId");
        d.ownedBalls = ReadIntList(r, "ownedBalls");
        d.ownedBalls_v2 = ReadOwnedBallList(r, "ownedBalls_v2");
        if (Has(r, "tutorialStep")) d.tutorialStep = r.GetInt32("tutorialStep");
        if (Has(r, "trainerDefeated")) d.trainerDefeated = r.GetBoolean("trainerDefeated");
        if (Has(r, "GDPRWasAccepted")) d.GDPRWasAccepted = r.GetBoolean("GDPRWasAccepted");
        if (Has(r, "gameWasRated")) d.gameWasRated = r.GetBoolean("gameWasRated");
        if (Has(r, "installed")) d.installed = r.GetBoolean("installed");
        if (Has(r, "wins")) d.wins = r.GetInt32("wins");
        if (Has(r, "games")) d.games = r.GetInt32("games");
        if (Has(r, "coinsEarned")) d.coinsEarned = r.GetInt64("coinsEarned");
        d.trophies = ReadIntList(r, "trophies");
        if (Has(r, "chestVictories")) d.chestVictories = r.GetInt32("chestVictories");
        d.lastGames = ReadBoolList(r, "lastGames");
        d.sortedShopBalls = ReadIntList(r, "sortedShopBalls");
        d.shopBallsAmounts = ReadIntList(r, "shopBallsAmounts");
        d.lastSortedShopBalls = ReadDateTime(r, "lastSortedShopBalls");
        if (Has(r, "opponentQuality")) d.opponentQuality = Quality(r.GetSingle("opponentQuality"));
        if (Has(r, "lastPlayedLeague")) d.lastPlayedLeague = r.GetInt32("lastPlayedLeague");
        if (Has(r, "gdprMessageType")) d.gdprMessageType = r.GetInt32("gdprMessageType");
        if (Has(r, "superBallCostType")) d.superBallCostType = r.GetInt32("superBallCostType");
        if (Has(r, "rarityChestsCostType")) d.rarityChestsCostType = r.GetInt32("rarityChestsCostType");
        if (Has(r, "rarityChestsType")) d.rarityChestsType = r.GetInt32("rarityChestsType");
        d.lastOpenFreeChest = ReadDateTime(r, "lastOpenFreeChest");
        d.chestSlotState1 = ReadSlot(r, "chestSlotState1");
        d.chestSlotState2 = ReadSlot(r, "chestSlotState2");
        d.chestSlotState3 = ReadSlot(r, "chestSlotState3");
        d.chestSlotState4 = ReadSlot(r, "chestSlotState4");
        if (Has(r, "superBalls")) d.superBalls = r.GetInt32("superBalls");
        return d;
    }

    private static bool Has(ClassRecord record, string member) => record.HasMember(member);

    // The bot takes a square root of it and the rules keep it in 0..1; anything else would break every match.
    private static float Quality(float value) => float.IsNaN(value) ? 0.5f : Math.Clamp(value, 0f, 1f);

    private static string? Bounded(string? name)
    {
        if (name is null || name.Length <= MaxNameLength)
        {
            return name;
        }

        var cut = char.IsHighSurrogate(name[MaxNameLength - 1]) ? MaxNameLength - 1 : MaxNameLength;
        return name[..cut];
    }

    private static bool IsClass(ClassRecord record, string className) =>
        string.Equals(record.TypeName.FullName, className, StringComparison.Ordinal);

    private static DateTime ReadDateTime(ClassRecord record, string member)
    {
        if (!Has(record, member))
        {
            return default;
        }

        // The decoder keeps the stored kind bits; rebuild through the public constructor so a
        // "local, ambiguous hour" flag from another writer reads as plain local.
        var value = record.GetDateTime(member);
        return new DateTime(value.Ticks, value.Kind);
    }

    private static List<int>? ReadIntList(ClassRecord owner, string member) =>
        ReadPrimitiveList<int>(owner, member);

    private static List<bool>? ReadBoolList(ClassRecord owner, string member) =>
        ReadPrimitiveList<bool>(owner, member);

    private static List<T>? ReadPrimitiveList<T>(ClassRecord owner, string member)
        where T : unmanaged
    {
        var list = ListRecord(owner, member);
        if (list is null)
        {
            return null;
        }

        if (list.GetArrayRecord("_items") is not SZArrayRecord<T> items)
        {
            throw new CorruptSaveException($"The list {member} does not hold {typeof(T).Name} values.");
        }

        var size = ListSize(list, items.Length, member);
        CheckEntries(size, member);
        var values = items.GetArray();
        // The capacity is kept (it is written back as the array's length), within the same bound.
        var result = new List<T>(Math.Min(values.Length, MaxListEntries));
        for (var i = 0; i < size; i++)
        {
            result.Add(values[i]);
        }

        return result;
    }

    private static List<OwnedBall>? ReadOwnedBallList(ClassRecord owner, string member)
    {
        var list = ListRecord(owner, member);
        if (list is null)
        {
            return null;
        }

        if (list.GetArrayRecord("_items") is not SZArrayRecord<SerializationRecord> items)
        {
            throw new CorruptSaveException($"The list {member} does not hold owned balls.");
        }

        var size = ListSize(list, items.Length, member);
        var elements = items.GetArray();
        var result = new List<OwnedBall>(Math.Min(elements.Length, MaxListEntries));
        var seen = new HashSet<int>();
        for (var i = 0; i < size; i++)
        {
            switch (elements[i])
            {
                case null:
                    // A hole in the list owns nothing; the rest of the game never expects one.
                    break;
                case ClassRecord ball when IsClass(ball, "OwnedBall"):
                    // The game only ever looks at the first entry of an id; the others would only grow the file.
                    if (seen.Add(Int(ball, "Id")))
                    {
                        result.Add(new OwnedBall(Int(ball, "Id"), Int(ball, "Amount")) { Level = Int(ball, "Level") });
                        CheckEntries(result.Count, member);
                    }
                    break;
                default:
                    throw new CorruptSaveException($"Entry {i} of {member} is not an owned ball.");
            }
        }

        return result;
    }

    private static ClassRecord? ListRecord(ClassRecord owner, string member)
    {
        if (!Has(owner, member))
        {
            return null;
        }

        var list = owner.GetClassRecord(member);
        if (list is not null && !(Has(list, "_items") && Has(list, "_size")))
        {
            throw new CorruptSaveException($"The member {member} is not a list.");
        }

        return list;
    }

    private static int ListSize(ClassRecord list, int length, string member)
    {
        if (length > MaxListLength)
        {
            throw new CorruptSaveException($"The list {member} claims {length} entries.");
        }

        var size = list.GetInt32("_size");
        if (size < 0 || size > length)
        {
            throw new CorruptSaveException($"The list {member} counts {size} entries in an array of {length}.");
        }

        return size;
    }

    private static void CheckEntries(int count, string member)
    {
        if (count > MaxListEntries)
        {
            throw new CorruptSaveException($"The list {member} holds more than the {MaxListEntries} entries accepted.");
        }
    }

    private static ChestSlotState? ReadSlot(ClassRecord owner, string member)
    {
        if (!Has(owner, member))
        {
            return null;
        }

        var slot = owner.GetClassRecord(member);
        if (slot is null)
        {
            return null;
        }

        if (!IsClass(slot, "ChestSlotState"))
        {
            throw new CorruptSaveException($"The member {member} is not a chest slot.");
        }

        return new ChestSlotState(
            (ChestSlotEnum)EnumValue(slot, "EnumState"),
            (ChestSlotRarity)EnumValue(slot, "Rarity"),
            ReadDateTime(slot, "UnlockTime"));
    }

    private static int EnumValue(ClassRecord owner, string member)
    {
        if (!Has(owner, member))
        {
            return 0;
        }

        var value = owner.GetClassRecord(member);
        return value is null ? 0 : value.GetInt32("value__");
    }

    private static int Int(ClassRecord record, string member) => Has(record, member) ? record.GetInt32(member) : 0;
}
