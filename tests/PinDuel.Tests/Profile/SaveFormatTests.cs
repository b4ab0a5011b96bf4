using System.Formats.Nrbf;
using PinDuel.Profile;
using PinDuel.Tests.Profile.Oracle;

namespace PinDuel.Tests.Profile;

public class SaveFormatTests
{
    public static TheoryData<string> Samples() => ["full", "reset", "constructed", "thousand balls", "holes"];

    private static PlayerData Sample(string name) => name switch
    {
        "full" => Records.Full(),
        "reset" => PlayerData.CreateReset(),
        "constructed" => new PlayerData(),
        "thousand balls" => Records.WithOwnedBalls(1000),
        "holes" => WithHoles(),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    // Absent members mixed with present ones, an empty name and an empty list of capacity 0.
    private static PlayerData WithHoles()
    {
        var record = Records.Full();
        record.name = string.Empty;
        record.ownedBalls = null;
        record.trophies = [];
        record.lastGames = null;
        record.chestSlotState2 = null;
        record.chestSlotState4 = null;
        return record;
    }

    [Theory]
    [MemberData(nameof(Samples))]
    public void Written_record_reads_back_equal(string sample)
    {
        var record = Sample(sample);

        Records.AssertEqual(record, SaveFileReader.Read(SaveFileWriter.Write(record)));
    }

    [Theory]
    [MemberData(nameof(Samples))]
    public void Real_formatter_reads_our_bytes_as_the_same_record(string sample)
    {
        var record = Sample(sample);

        var decoded = Formatter.Deserialize(SaveFileWriter.Write(record));

        Records.AssertEqual(record, Mirror.ToGame(decoded));
    }

    [Theory]
    [MemberData(nameof(Samples))]
    public void We_read_what_the_real_formatter_wrote(string sample)
    {
        var record = Sample(sample);

        var read = SaveFileReader.Read(Formatter.Serialize(Mirror.From(record)));

        Records.AssertEqual(record, read);
    }

    [Fact]
    public void Stream_layout_matches_the_real_formatter()
    {
        var record = Records.Full();
        var ours = NrbfDecoder.DecodeClassRecord(new MemoryStream(SaveFileWriter.Write(record)));
        var theirs = NrbfDecoder.DecodeClassRecord(new MemoryStream(Formatter.Serialize(Mirror.From(record))));

        Assert.Equal("PlayerData", ours.TypeName.FullName);
        Assert.Equal(theirs.MemberNames, ours.MemberNames);
        foreach (var list in new[] { "ownedBalls", "ownedBalls_v2", "trophies", "lastGames", "sortedShopBalls" })
        {
            var o = ours.GetClassRecord(list)!;
            var t = theirs.GetClassRecord(list)!;
            Assert.Equal(t.TypeName.FullName.Replace(Formatter.Library, SaveFileWriter.LibraryName), o.TypeName.FullName);
            Assert.Equal(t.MemberNames, o.MemberNames);
            Assert.Equal(t.GetArrayRecord("_items")!.Lengths.ToArray(), o.GetArrayRecord("_items")!.Lengths.ToArray());
            Assert.Equal(t.GetInt32("_size"), o.GetInt32("_size"));
        }

        var slot = ours.GetClassRecord("chestSlotState2")!;
        Assert.Equal("ChestSlotState", slot.TypeName.FullName);
        Assert.Equal(["value__"], slot.GetClassRecord("EnumState")!.MemberNames);
        Assert.Equal((int)ChestSlotEnum.Opening, slot.GetClassRecord("EnumState")!.GetInt32("value__"));
        Assert.Equal("ChestSlotRarity", slot.GetClassRecord("Rarity")!.TypeName.FullName);
    }

    [Fact]
    public void Date_times_are_stored_as_ticks_with_the_kind_in_the_top_bits()
    {
        var record = new PlayerData { lastSortedShopBalls = Records.LocalMoment, lastOpenFreeChest = Records.UtcMoment };

        var root = NrbfDecoder.DecodeClassRecord(new MemoryStream(SaveFileWriter.Write(record)));

        Assert.Equal(Records.LocalMoment.Ticks | (2L << 62), SaveFileWriter.ToRaw(root.GetDateTime("lastSortedShopBalls")));
        Assert.Equal(Records.UtcMoment.Ticks | (1L << 62), SaveFileWriter.ToRaw(root.GetDateTime("lastOpenFreeChest")));
    }

    [Fact]
    public void Local_time_in_an_ambiguous_hour_reads_as_local()
    {
        // Another writer may set both kind bits for a local time in the repeated hour of a clock change.
        var bytes = SaveFileWriter.Write(new PlayerData { lastOpenFreeChest = Records.LocalMoment });
        var stored = BitConverter.GetBytes(SaveFileWriter.ToRaw(Records.LocalMoment));
        var at = bytes.AsSpan().IndexOf(stored);
        BitConverter.TryWriteBytes(bytes.AsSpan(at), Records.LocalMoment.Ticks | (3L << 62));

        var read = SaveFileReader.Read(bytes).lastOpenFreeChest;

        Assert.Equal((Records.LocalMoment.Ticks, DateTimeKind.Local), (read.Ticks, read.Kind));
    }

    [Fact]
    public void Record_of_an_early_version_loads_and_the_accessors_repair_it()
    {
        var early = new MirrorEarlyPlayerData
        {
            name = "Old Timer",
            softCurrency = 900,
            hardCurrency = 12,
            ballId = 5,
            ownedBalls = [3, 5],
            tutorialStep = 1,
            wins = 4,
            games = 9,
            trophies = [1, 2, 3, 4, 5, 6, 7, 8, 9],
            retiredField = "a member this version does not know",
        };

        var read = SaveFileReader.Read(Formatter.Serialize(early));

        Assert.Equal(("Old Timer", 900L, 12, 5, 1, 4, 9), (read.name, read.softCurrency, read.hardCurrency, read.ballId, read.tutorialStep, read.wins, read.games));
        Assert.Null(read.ownedBalls_v2);
        Assert.Null(read.chestSlotState1);
        Assert.Null(read.lastGames);
        Assert.Equal(default, read.lastOpenFreeChest);
        Assert.Equal(0, read.superBalls);

        var now = new DateTime(2025, 6, 1, 12, 0, 0, DateTimeKind.Local);
        var info = new PlayerInfo(read) { LocalNow = () => now };
        Assert.Equal([(3, 1, 1), (5, 1, 1)], info.OwnedBalls.Select(b => (b.Id, b.Level, b.Amount)));
        Assert.Empty(read.ownedBalls!);
        Assert.Equal(new int[15], info.Trophies);
        Assert.Equal((ChestSlotEnum.Empty, ChestSlotRarity.Common, now), (info.ChestSlotState1.EnumState, info.ChestSlotState1.Rarity, info.ChestSlotState1.UnlockTime));
    }

    [Fact]
    public void Stream_whose_root_is_not_a_player_record_is_not_a_save_file()
    {
        var error = Assert.Throws<CorruptSaveException>(() => SaveFileReader.Read(Formatter.Serialize(new MirrorOwnedBall { Id = 1 })));

        Assert.Contains("player record", error.Message);
    }
}
