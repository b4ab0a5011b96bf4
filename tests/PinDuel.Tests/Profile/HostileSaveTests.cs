using PinDuel.Profile;

namespace PinDuel.Tests.Profile;

/// <summary>Saves the reader accepts but that are built to hurt: values out of range, repeats, the largest records.</summary>
public class HostileSaveTests
{
    [Theory]
    [InlineData(float.NaN, 0.5f)]
    [InlineData(-1f, 0f)]
    [InlineData(float.NegativeInfinity, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    [InlineData(7f, 1f)]
    [InlineData(0.25f, 0.25f)]
    public void Opponent_quality_is_brought_into_range_when_read(float stored, float read)
    {
        var record = Records.Full();
        record.opponentQuality = stored;

        Assert.Equal(read, SaveFileReader.Read(SaveFileWriter.Write(record)).opponentQuality);
    }

    [Fact]
    public void Repeated_owned_balls_merge_on_load_so_the_record_writes_back_and_reads_again()
    {
        // One ball object referenced a hundred thousand times costs a few bytes per entry in the file but a whole
        // record each once loaded; the game only ever looks at the first entry of an id.
        var ball = new OwnedBall(2, 7) { Level = 3 };
        var record = Records.Full();
        record.ownedBalls_v2 = new List<OwnedBall>(50_002);
        record.ownedBalls_v2.AddRange(Enumerable.Repeat(ball, 50_000));
        record.ownedBalls_v2.AddRange([new OwnedBall(2, 99), new OwnedBall(0, 1)]);
        var bytes = SaveFileWriter.Write(record);
        Assert.True(bytes.Length <= SaveFileReader.MaxFileBytes, $"{bytes.Length} bytes");

        var loaded = SaveFileReader.Read(bytes);

        Assert.Equal([(2, 3, 7), (0, 1, 1)], loaded.ownedBalls_v2!.Select(b => (b.Id, b.Level, b.Amount)));
        var again = SaveFileWriter.Write(loaded);
        Assert.True(again.Length <= bytes.Length);
        Records.AssertEqual(loaded, SaveFileReader.Read(again));
    }

    [Fact]
    public void The_largest_record_the_reader_accepts_writes_back_under_the_cap()
    {
        var n = SaveFileReader.MaxListEntries;
        var ints = Enumerable.Range(0, n).ToList();
        // Every list member points at one list in the file but is its own list once read.
        var record = Records.Full();
        record.name = new string('\u20ac', SaveFileReader.MaxNameLength + 500);
        record.ownedBalls = ints;
        record.trophies = ints;
        record.sortedShopBalls = ints;
        record.shopBallsAmounts = ints;
        record.lastGames = [.. Enumerable.Repeat(true, n)];
        record.ownedBalls_v2 = [.. Enumerable.Range(0, n).Select(i => new OwnedBall(i, i))];

        var loaded = SaveFileReader.Read(SaveFileWriter.Write(record));
        var written = SaveFileWriter.Write(loaded);

        Assert.Equal(SaveFileReader.MaxNameLength, loaded.name!.Length);
        Assert.True(written.Length <= SaveFileReader.MaxFileBytes, $"{written.Length} bytes");
        Records.AssertEqual(loaded, SaveFileReader.Read(written));

        // One more entry than the bound is refused, not half read.
        record.trophies = [.. Enumerable.Range(0, n + 1)];
        Assert.Throws<CorruptSaveException>(() => SaveFileReader.Read(SaveFileWriter.Write(record)));
    }

    [Theory]
    [InlineData(SaveFileReader.MaxFileBytes)]
    [InlineData(4 * 1024 * 1024)]
    public void A_hostile_file_is_refused_at_a_bounded_cost(int size)
    {
        // The cheapest records to write and the dearest to decode: references to one ball, as many as fit.
        var ball = new OwnedBall(1, 1);
        var record = new PlayerData { ownedBalls_v2 = new List<OwnedBall>(size / 5) };
        record.ownedBalls_v2.AddRange(Enumerable.Repeat(ball, size / 5));
        var bytes = SaveFileWriter.Write(record);
        Array.Resize(ref bytes, size);

        var before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<CorruptSaveException>(() => SaveFileReader.Read(bytes));

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(allocated < 32L * 1024 * 1024, $"{allocated / 1024 / 1024} MB allocated");
    }
}
