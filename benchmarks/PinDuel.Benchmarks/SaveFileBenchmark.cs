using System.Diagnostics;
using System.Formats.Nrbf;
using PinDuel.Profile;

namespace PinDuel.Benchmarks;

/// <summary>
/// Save and load of a full record and of one with 1,000 owned balls, each measured in the same run
/// as the bare decoder on the same bytes, so the ratio holds on a busy machine.
/// </summary>
public static class SaveFileBenchmark
{
    public static void Run()
    {
        Console.WriteLine("Save file (median of batches, microseconds per operation)");
        Console.WriteLine($"{"record",-16} {"bytes",8} {"encode",9} {"decode",9} {"NRBF only",10} {"dec/NRBF",9} {"save file",10} {"load file",10}");
        Measure("full", Full(0));
        Measure("1,000 balls", Full(1000));
    }

    private static void Measure(string label, PlayerData record)
    {
        var bytes = SaveFileWriter.Write(record);
        using var sink = new MemoryStream(bytes.Length * 2);

        var encode = Time(() =>
        {
            sink.Position = 0;
            SaveFileWriter.Write(sink, record);
        });
        var (decode, nrbf, ratio) = Compare(
            () => SaveFileReader.Read(bytes),
            () => NrbfDecoder.Decode(new MemoryStream(bytes, writable: false)));

        var folder = Directory.CreateTempSubdirectory("pinduel-bench-").FullName;
        try
        {
            var store = new Persistence(folder, () => record, log: _ => { });
            var save = Time(() => store.Save(), batches: 5, minBatchMs: 50);
            var load = Time(() => store.Load(), batches: 5, minBatchMs: 50);
            Console.WriteLine($"{label,-16} {bytes.Length,8} {encode,9:F1} {decode,9:F1} {nrbf,10:F1} {ratio,9:F2} {save,10:F1} {load,10:F1}");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    // Batches of the two alternate, so both see the same load on a shared machine; the ratio is the
    // median of the per-batch ratios.
    private static (double A, double B, double Ratio) Compare(Action a, Action b, int batches = 21)
    {
        var times = new List<(double A, double B)>(batches);
        for (var i = 0; i < batches; i++)
        {
            times.Add((Time(a, batches: 1), Time(b, batches: 1, warmMs: 0)));
        }

        static double Median(IEnumerable<double> values)
        {
            var sorted = values.Order().ToArray();
            return sorted[sorted.Length / 2];
        }

        return (Median(times.Select(t => t.A)), Median(times.Select(t => t.B)), Median(times.Select(t => t.A / t.B)));
    }

    // Median over batches of the time per call; each batch runs long enough to dwarf the timer.
    private static double Time(Action action, int batches = 15, int minBatchMs = 20, int warmMs = 300)
    {
        // Warm up long enough for the JIT's tiering to settle on its final code.
        var warm = Stopwatch.StartNew();
        while (warm.Elapsed.TotalMilliseconds < warmMs)
        {
            action();
        }

        var perCall = new List<double>(batches);
        var calls = 1;
        while (true)
        {
            var sw = Stopwatch.StartNew();
            for (var i = 0; i < calls; i++)
            {
                action();
            }

            if (sw.Elapsed.TotalMilliseconds >= minBatchMs)
            {
                break;
            }

            calls *= 2;
        }

        for (var b = 0; b < batches; b++)
        {
            var sw = Stopwatch.StartNew();
            for (var i = 0; i < calls; i++)
            {
                action();
            }

            perCall.Add(sw.Elapsed.TotalMicroseconds / calls);
        }

        perCall.Sort();
        return perCall[perCall.Count / 2];
    }

    private static PlayerData Full(int ownedBalls)
    {
        var record = PlayerData.CreateReset();
        record.name = "Benchmark Bowler";
        record.softCurrency = 123_456_789;
        record.ownedBalls = [];
        record.ownedBalls_v2 = [.. Enumerable.Range(0, Math.Max(ownedBalls, 12)).Select(i => new OwnedBall(i, 1 + i % 30) { Level = 1 + i % 8 })];
        record.trophies = [.. Enumerable.Range(0, 15).Select(i => i * 40)];
        record.lastSortedShopBalls = DateTime.Now;
        record.lastOpenFreeChest = DateTime.Now;
        record.chestSlotState1 = new ChestSlotState(ChestSlotEnum.Opening, ChestSlotRarity.Rare, DateTime.Now);
        record.chestSlotState2 = new ChestSlotState(ChestSlotEnum.Locked, ChestSlotRarity.Legendary, default);
        return record;
    }
}
