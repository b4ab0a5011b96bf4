using System.Text;

namespace PinDuel.Profile;

/// <summary>
/// Writes a <see cref="PlayerData"/> as an MS-NRBF stream laid out the way a binary object formatter
/// that transmits member types lays it out, so files stay readable by every earlier reader.
/// </summary>
public sealed class SaveFileWriter : IDisposable
{
    /// <summary>Name written for the game's library; readers accept any name here.</summary>
    public const string LibraryName = "PinDuel";

    internal const string IntListClass =
        "System.Collections.Generic.List`1[[System.Int32, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]";
    internal const string BoolListClass =
        "System.Collections.Generic.List`1[[System.Boolean, mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089]]";
    internal const string OwnedBallListClass = "System.Collections.Generic.List`1[[OwnedBall, " + LibraryName + "]]";

    private const int LibraryId = 2;

    private const byte RecSerializedStreamHeader = 0;
    private const byte RecClassWithId = 1;
    private const byte RecSystemClassWithMembersAndTypes = 4;
    private const byte RecClassWithMembersAndTypes = 5;
    private const byte RecBinaryObjectString = 6;
    private const byte RecBinaryArray = 7;
    private const byte RecMemberReference = 9;
    private const byte RecObjectNull = 10;
    private const byte RecMessageEnd = 11;
    private const byte RecBinaryLibrary = 12;
    private const byte RecObjectNullMultiple256 = 13;
    private const byte RecObjectNullMultiple = 14;
    private const byte RecArraySinglePrimitive = 15;

    private const byte BtPrimitive = 0;
    private const byte BtString = 1;
    private const byte BtSystemClass = 3;
    private const byte BtClass = 4;
    private const byte BtPrimitiveArray = 7;

    private const byte PtBoolean = 1;
    private const byte PtInt32 = 8;
    private const byte PtInt64 = 9;
    private const byte PtSingle = 11;
    private const byte PtDateTime = 13;

    private static readonly string[] ListMembers = ["_items", "_size", "_version"];
    private static readonly string[] OwnedBallMembers = ["Id", "Level", "Amount"];
    private static readonly string[] SlotMembers = ["EnumState", "Rarity", "UnlockTime"];
    private static readonly string[] EnumMembers = ["value__"];

    private readonly BinaryWriter _out;
    private readonly Queue<(int Id, object Value)> _pending = new();
    private readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, int> _described = new(StringComparer.Ordinal);
    private int _nextId = LibraryId + 1;

    private SaveFileWriter(Stream stream)
    {
        _out = new BinaryWriter(stream, new UTF8Encoding(false), leaveOpen: true);
    }

    /// <summary>Lets go of the writer; the stream stays open for its owner.</summary>
    public void Dispose() => _out.Dispose();

    public static byte[] Write(PlayerData record)
    {
        using var memory = new MemoryStream(1024);
        Write(memory, record);
        return memory.ToArray();
    }

    public static void Write(Stream stream, PlayerData record)
    {
        ArgumentNullException.ThrowIfNull(record);
        using var writer = new SaveFileWriter(stream);
        writer.WriteStream(record);
        writer._out.Flush();
    }

    private void WriteStream(PlayerData record)
    {
        _out.Write(RecSerializedStreamHeader);
        _out.Write(1); // root id
        _out.Write(-1); // header id
        _out.Write(1); // major version
        _out.Write(0); // minor version

        _out.Write(RecBinaryLibrary);
        _out.Write(LibraryId);
        _out.Write(LibraryName);

        WriteRecord(1, record);
        while (_pending.Count > 0)
        {
            var (id, value) = _pending.Dequeue();
            WriteRecord(id, value);
        }

        _out.Write(RecMessageEnd);
    }

    private void WriteRecord(int id, object value)
    {
        switch (value)
        {
            case PlayerData data:
                WritePlayerData(id, data);
                break;
            case List<int> ints:
                WriteListHeader(id, IntListClass, BtPrimitiveArray, PtInt32);
                WriteListBody(ints, ints.Count);
                break;
            case List<bool> bools:
                WriteListHeader(id, BoolListClass, BtPrimitiveArray, PtBoolean);
                WriteListBody(bools, bools.Count);
                break;
            case List<OwnedBall> balls:
                WriteListHeader(id, OwnedBallListClass, BtClass, 0);
                WriteListBody(balls, balls.Count);
                break;
            case ListItems<int> ints:
                WriteIntArray(id, ints.List);
                break;
            case ListItems<bool> bools:
                WriteBoolArray(id, bools.List);
                break;
            case ListItems<OwnedBall> balls:
                WriteOwnedBallArray(id, balls.List);
                break;
            case OwnedBall ball:
                WriteOwnedBall(id, ball);
                break;
            case ChestSlotState slot:
                WriteSlot(id, slot);
                break;
            default:
                throw new InvalidOperationException($"No save layout for {value.GetType().Name}.");
        }
    }

    private void WritePlayerData(int id, PlayerData d)
    {
        if (!WriteClassWithIdIfDescribed(id, "PlayerData"))
        {
            _out.Write(RecClassWithMembersAndTypes);
            WriteClassInfo(id, "PlayerData", PlayerDataMembers.Names);
            _out.Write(PlayerDataMembers.Types);
            foreach (var (binaryType, extra) in PlayerDataMembers.Extras)
            {
                WriteAdditionalInfo(binaryType, extra);
            }

            _out.Write(LibraryId);
        }

        WriteString(d.name);
        _out.Write(d.softCurrency);
        _out.Write(d.hardCurrency);
        _out.Write(d.ballId);
        WriteReference(d.ownedBalls);
        WriteReference(d.ownedBalls_v2);
        _out.Write(d.tutorialStep);
        _out.Write(d.trainerDefeated);
        _out.Write(d.GDPRWasAccepted);
        _out.Write(d.gameWasRated);
        _out.Write(d.installed);
        _out.Write(d.wins);
        _out.Write(d.games);
        _out.Write(d.coinsEarned);
        WriteReference(d.trophies);
        _out.Write(d.chestVictories);
        WriteReference(d.lastGames);
        WriteReference(d.sortedShopBalls);
        WriteReference(d.shopBallsAmounts);
        WriteDateTime(d.lastSortedShopBalls);
        _out.Write(d.opponentQuality);
        _out.Write(d.lastPlayedLeague);
        _out.Write(d.gdprMessageType);
        _out.Write(d.superBallCostType);
        _out.Write(d.rarityChestsCostType);
        _out.Write(d.rarityChestsType);
        WriteDateTime(d.lastOpenFreeChest);
        WriteReference(d.chestSlotState1);
        WriteReference(d.chestSlotState2);
        WriteReference(d.chestSlotState3);
        WriteReference(d.chestSlotState4);
        _out.Write(d.superBalls);
    }

    private void WriteListHeader(int id, string className, byte itemsType, byte itemsPrimitive)
    {
        if (WriteClassWithIdIfDescribed(id, className))
        {
            return;
        }

        _out.Write(RecSystemClassWithMembersAndTypes);
        WriteClassInfo(id, className, ListMembers);
        _out.Write(itemsType);
        _out.Write(BtPrimitive);
        _out.Write(BtPrimitive);
        if (itemsType == BtClass)
        {
            _out.Write("OwnedBall[]");
            _out.Write(LibraryId);
        }
        else
        {
            _out.Write(itemsPrimitive);
        }

        _out.Write(PtInt32);
        _out.Write(PtInt32);
    }

    private void WriteListBody<T>(List<T> list, int size)
    {
        // Each list is written once, so its backing array is always a new object.
        WriteNewReference(new ListItems<T>(list));
        _out.Write(size);
        _out.Write(0); // _version: a modification counter nobody reads back
    }

    private void WriteIntArray(int id, List<int> list)
    {
        WriteArraySinglePrimitiveHeader(id, list.Capacity, PtInt32);
        foreach (var value in list)
        {
            _out.Write(value);
        }

        WriteZeros((list.Capacity - list.Count) * sizeof(int));
    }

    private void WriteBoolArray(int id, List<bool> list)
    {
        WriteArraySinglePrimitiveHeader(id, list.Capacity, PtBoolean);
        foreach (var value in list)
        {
            _out.Write(value);
        }

        WriteZeros(list.Capacity - list.Count);
    }

    private void WriteOwnedBallArray(int id, List<OwnedBall> list)
    {
        _out.Write(RecBinaryArray);
        _out.Write(id);
        _out.Write((byte)0); // single-dimensional
        _out.Write(1); // rank
        _out.Write(list.Capacity);
        _out.Write(BtClass);
        _out.Write("OwnedBall");
        _out.Write(LibraryId);

        var nulls = 0;
        foreach (var ball in list)
        {
            if (ball is null)
            {
                nulls++;
                continue;
            }

            WriteNulls(nulls);
            nulls = 0;
            WriteReference(ball);
        }

        WriteNulls(nulls + list.Capacity - list.Count);
    }

    private void WriteOwnedBall(int id, OwnedBall ball)
    {
        if (!WriteClassWithIdIfDescribed(id, "OwnedBall"))
        {
            _out.Write(RecClassWithMembersAndTypes);
            WriteClassInfo(id, "OwnedBall", OwnedBallMembers);
            _out.Write(BtPrimitive);
            _out.Write(BtPrimitive);
            _out.Write(BtPrimitive);
            _out.Write(PtInt32);
            _out.Write(PtInt32);
            _out.Write(PtInt32);
            _out.Write(LibraryId);
        }

        _out.Write(ball.Id);
        _out.Write(ball.Level);
        _out.Write(ball.Amount);
    }

    private void WriteSlot(int id, ChestSlotState slot)
    {
        if (!WriteClassWithIdIfDescribed(id, "ChestSlotState"))
        {
            _out.Write(RecClassWithMembersAndTypes);
            WriteClassInfo(id, "ChestSlotState", SlotMembers);
            _out.Write(BtClass);
            _out.Write(BtClass);
            _out.Write(BtPrimitive);
            _out.Write("ChestSlotEnum");
            _out.Write(LibraryId);
            _out.Write("ChestSlotRarity");
            _out.Write(LibraryId);
            _out.Write(PtDateTime);
            _out.Write(LibraryId);
        }

        WriteEnumValue("ChestSlotEnum", (int)slot.EnumState);
        WriteEnumValue("ChestSlotRarity", (int)slot.Rarity);
        WriteDateTime(slot.UnlockTime);
    }

    // Enumeration values travel in place, as a one-member record of the enumeration's class.
    private void WriteEnumValue(string className, int value)
    {
        var id = _nextId++;
        if (!WriteClassWithIdIfDescribed(id, className))
        {
            _out.Write(RecClassWithMembersAndTypes);
            WriteClassInfo(id, className, EnumMembers);
            _out.Write(BtPrimitive);
            _out.Write(PtInt32);
            _out.Write(LibraryId);
        }

        _out.Write(value);
    }

    private bool WriteClassWithIdIfDescribed(int id, string className)
    {
        if (_described.TryGetValue(className, out var metadataId))
        {
            _out.Write(RecClassWithId);
            _out.Write(id);
            _out.Write(metadataId);
            return true;
        }

        _described.Add(className, id);
        return false;
    }

    private void WriteClassInfo(int id, string className, string[] members)
    {
        _out.Write(id);
        _out.Write(className);
        _out.Write(members.Length);
        foreach (var member in members)
        {
            _out.Write(member);
        }
    }

    private void WriteAdditionalInfo(byte binaryType, object? extra)
    {
        switch (binaryType)
        {
            case BtPrimitive:
                _out.Write((byte)extra!);
                break;
            case BtSystemClass:
                _out.Write((string)extra!);
                break;
            case BtClass:
                _out.Write((string)extra!);
                _out.Write(LibraryId);
                break;
        }
    }

    private void WriteArraySinglePrimitiveHeader(int id, int length, byte primitive)
    {
        _out.Write(RecArraySinglePrimitive);
        _out.Write(id);
        _out.Write(length);
        _out.Write(primitive);
    }

    private void WriteString(string? value)
    {
        if (value is null)
        {
            _out.Write(RecObjectNull);
            return;
        }

        _out.Write(RecBinaryObjectString);
        _out.Write(_nextId++);
        _out.Write(value);
    }

    private void WriteReference(object? value)
    {
        if (value is null)
        {
            _out.Write(RecObjectNull);
            return;
        }

        // One object referenced twice is written once, as the formatter does.
        if (!_ids.TryGetValue(value, out var id))
        {
            id = _nextId++;
            _ids.Add(value, id);
            _pending.Enqueue((id, value));
        }

        _out.Write(RecMemberReference);
        _out.Write(id);
    }

    private void WriteNewReference(object value)
    {
        var id = _nextId++;
        _pending.Enqueue((id, value));
        _out.Write(RecMemberReference);
        _out.Write(id);
    }

    private void WriteNulls(int count)
    {
        if (count == 1)
        {
            _out.Write(RecObjectNull);
        }
        else if (count > 1 && count < 256)
        {
            _out.Write(RecObjectNullMultiple256);
            _out.Write((byte)count);
        }
        else if (count >= 256)
        {
            _out.Write(RecObjectNullMultiple);
            _out.Write(count);
        }
    }

    private void WriteZeros(int count)
    {
        Span<byte> zeros = stackalloc byte[256];
        zeros.Clear();
        while (count > 0)
        {
            var chunk = Math.Min(count, zeros.Length);
            _out.Write(zeros[..chunk]);
            count -= chunk;
        }
    }

    private void WriteDateTime(DateTime value) => _out.Write(ToRaw(value));

    /// <summary>The stored form of a date-time: 62 bits of ticks and the kind in the top two bits.</summary>
    public static long ToRaw(DateTime value) => value.Ticks | ((long)value.Kind << 62);

    private sealed class ListItems<T>(List<T> list)
    {
        public List<T> List { get; } = list;
    }

    private static readonly MemberTable PlayerDataMembers = new(
    [
        ("name", BtString, null),
        ("softCurrency", BtPrimitive, PtInt64),
        ("hardCurrency", BtPrimitive, PtInt32),
        ("ballId", BtPrimitive, PtInt32),
        ("ownedBalls", BtSystemClass, IntListClass),
        ("ownedBalls_v2", BtSystemClass, OwnedBallListClass),
        ("tutorialStep", BtPrimitive, PtInt32),
        ("trainerDefeated", BtPrimitive, PtBoolean),
        ("GDPRWasAccepted", BtPrimitive, PtBoolean),
        ("gameWasRated", BtPrimitive, PtBoolean),
        ("installed", BtPrimitive, PtBoolean),
        ("wins", BtPrimitive, PtInt32),
        ("games", BtPrimitive, PtInt32),
        ("coinsEarned", BtPrimitive, PtInt64),
        ("trophies", BtSystemClass, IntListClass),
        ("chestVictories", BtPrimitive, PtInt32),
        ("lastGames", BtSystemClass, BoolListClass),
        ("sortedShopBalls", BtSystemClass, IntListClass),
        ("shopBallsAmounts", BtSystemClass, IntListClass),
        ("lastSortedShopBalls", BtPrimitive, PtDateTime),
        ("opponentQuality", BtPrimitive, PtSingle),
        ("lastPlayedLeague", BtPrimitive, PtInt32),
        ("gdprMessageType", BtPrimitive, PtInt32),
        ("superBallCostType", BtPrimitive, PtInt32),
        ("rarityChestsCostType", BtPrimitive, PtInt32),
        ("rarityChestsType", BtPrimitive, PtInt32),
        ("lastOpenFreeChest", BtPrimitive, PtDateTime),
        ("chestSlotState1", BtClass, "ChestSlotState"),
        ("chestSlotState2", BtClass, "ChestSlotState"),
        ("chestSlotState3", BtClass, "ChestSlotState"),
        ("chestSlotState4", BtClass, "ChestSlotState"),
        ("superBalls", BtPrimitive, PtInt32),
    ]);

    private sealed class MemberTable
    {
        public MemberTable((string Name, byte Type, object? Extra)[] members)
        {
            Names = [.. members.Select(m => m.Name)];
            Types = [.. members.Select(m => m.Type)];
            Extras = [.. members.Select(m => (m.Type, m.Extra))];
        }

        public string[] Names { get; }

        public byte[] Types { get; }

        public (byte Type, object? Extra)[] Extras { get; }
    }
}
