using PinDuel.Profile;

namespace PinDuel.Tests.Profile;

public class PersistenceTests
{
    private static readonly DateTime Stamp = new(2025, 1, 2, 3, 4, 5, DateTimeKind.Local);

    private readonly List<string> _log = [];

    private Persistence Store(TempFolder folder, PlayerData? held = null) =>
        new(folder.Path, () => held, () => Stamp, _log.Add);

    [Fact]
    public void Saved_record_loads_back_and_the_previous_file_becomes_the_backup()
    {
        using var folder = new TempFolder();
        var first = Records.Full();
        var second = PlayerData.CreateReset();

        Assert.True(Store(folder, first).Save());
        var store = Store(folder, second);
        Records.AssertEqual(first, store.Load()!);
        Assert.True(store.Save());

        Assert.Equal(["PlayerData.dat", "PlayerData.dat.bak"], folder.Names());
        Records.AssertEqual(second, Store(folder).Load()!);
        Records.AssertEqual(first, Persistence.ReadFile(folder.File("PlayerData.dat.bak")));
        Assert.Empty(_log);
    }

    [Fact]
    public void No_file_or_an_empty_file_gives_none()
    {
        using var folder = new TempFolder();
        var store = Store(folder);

        Assert.Null(store.Load());
        Assert.Equal(LoadOutcome.NoFile, store.LastLoad);
        Assert.False(store.Save());

        File.WriteAllBytes(folder.File("PlayerData.dat"), []);
        Assert.Null(store.Load());
        Assert.Equal(LoadOutcome.NoFile, store.LastLoad);
    }

    public static TheoryData<string> Damages() => ["truncated", "header flipped", "size beyond array", "huge null run", "oversized", "garbage", "not a record"];

    private static byte[] Damage(string damage, byte[] good) => damage switch
    {
        "truncated" => good[..(good.Length / 2)],
        "header flipped" => Flip(good, 0, 0x40),
        "size beyond array" => SetSizeOfTrophies(good, 1000),
        "huge null run" => HugeNullRun(),
        "oversized" => [.. good, .. new byte[SaveFileReader.MaxFileBytes]],
        "garbage" => [.. Enumerable.Range(0, 500).Select(i => (byte)(i * 37))],
        "not a record" => Oracle.Formatter.Serialize(new List<int> { 1, 2, 3 }),
        _ => throw new ArgumentOutOfRangeException(nameof(damage)),
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void Damaged_file_is_moved_aside_and_the_backup_loads(string damage)
    {
        using var folder = new TempFolder();
        var good = Records.Full();
        var store = Store(folder, good);
        Assert.True(store.Save());
        Assert.True(store.Save()); // now a backup exists too
        var bad = Damage(damage, SaveFileWriter.Write(good));
        File.WriteAllBytes(folder.File("PlayerData.dat"), bad);

        var loaded = store.Load();

        Records.AssertEqual(good, loaded!);
        Assert.Equal(LoadOutcome.LoadedBackup, store.LastLoad);
        Assert.Equal(["PlayerData.dat.bak", "PlayerData.dat.corrupt-20250102-030405"], folder.Names());
        Assert.Equal(bad, File.ReadAllBytes(store.LastCorruptPath!));
        Assert.Contains(_log, line => line.Contains("is corrupt"));

        // The next save must not push the good backup out for the file that was moved aside.
        Assert.True(store.Save());
        Records.AssertEqual(good, Persistence.ReadFile(folder.File("PlayerData.dat.bak")));
    }

    [Fact]
    public void Corrupt_file_without_backup_starts_from_the_reset_values_and_corrupt_files_are_never_overwritten()
    {
        using var folder = new TempFolder();
        var store = Store(folder, Records.Full());
        var path = folder.File("PlayerData.dat");

        File.WriteAllBytes(path, [1, 2, 3]);
        Records.AssertEqual(PlayerData.CreateReset(), store.Load()!);
        Assert.Equal(LoadOutcome.StartedFresh, store.LastLoad);

        File.WriteAllBytes(path, [4, 5, 6]);
        store.Load();

        Assert.Equal([1, 2, 3], File.ReadAllBytes(path + ".corrupt-20250102-030405"));
        Assert.Equal([4, 5, 6], File.ReadAllBytes(path + ".corrupt-20250102-030405-1"));
    }

    [Fact]
    public void Missing_file_with_a_good_backup_loads_the_backup()
    {
        using var folder = new TempFolder();
        var good = Records.Full();
        File.WriteAllBytes(folder.File("PlayerData.dat.bak"), SaveFileWriter.Write(good));
        var store = Store(folder);

        Records.AssertEqual(good, store.Load()!);
        Assert.Equal(LoadOutcome.LoadedBackup, store.LastLoad);
    }

    [Fact]
    public void Failed_write_keeps_the_old_file_and_is_logged()
    {
        using var folder = new TempFolder();
        var old = Records.Full();
        Assert.True(Store(folder, old).Save());
        Directory.CreateDirectory(folder.File("PlayerData.dat.tmp")); // the temporary file cannot be created

        Assert.False(Store(folder, PlayerData.CreateReset()).Save());

        Records.AssertEqual(old, Persistence.ReadFile(folder.File("PlayerData.dat")));
        Assert.Contains(_log, line => line.StartsWith("Cannot save", StringComparison.Ordinal));
    }

    [Fact]
    public void While_saves_follow_one_another_the_backup_never_goes_missing()
    {
        using var folder = new TempFolder();
        var record = Records.Full();
        var store = Store(folder, record);
        Assert.True(store.Save());
        Assert.True(store.Save());
        var backup = folder.File("PlayerData.dat.bak");
        var missing = 0;
        var done = false;
        var watcher = new Thread(() =>
        {
            while (!Volatile.Read(ref done))
            {
                if (!File.Exists(backup))
                {
                    missing++;
                }
            }
        });
        watcher.Start();
        for (var i = 0; i < 1500 && missing == 0; i++)
        {
            Assert.True(store.Save());
        }

        Volatile.Write(ref done, true);
        watcher.Join();
        Assert.Equal(0, missing);
        Assert.Equal(["PlayerData.dat", "PlayerData.dat.bak"], folder.Names());
    }

    [Fact]
    public void Temporary_files_of_a_save_cut_short_are_removed_at_the_next_load()
    {
        using var folder = new TempFolder();
        var record = Records.Full();
        Assert.True(Store(folder, record).Save());
        File.WriteAllBytes(folder.File("PlayerData.dat.tmp"), [1, 2, 3]);
        File.WriteAllBytes(folder.File("PlayerData.dat.bak.tmp"), [4]);

        Records.AssertEqual(record, Store(folder).Load()!);
        Assert.Equal(["PlayerData.dat"], folder.Names());
    }

    [Fact]
    public void A_record_too_large_for_the_reader_is_not_written()
    {
        using var folder = new TempFolder();
        var old = Records.Full();
        Assert.True(Store(folder, old).Save());
        var huge = Records.Full();
        huge.trophies = [.. Enumerable.Range(0, SaveFileReader.MaxFileBytes / 4)];

        Assert.False(Store(folder, huge).Save());

        Records.AssertEqual(old, Persistence.ReadFile(folder.File("PlayerData.dat")));
        Assert.Equal(["PlayerData.dat"], folder.Names());
    }

    [Fact]
    public async Task Save_over_the_file_size_limit_fails_cleanly_and_keeps_the_old_file()
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        using var folder = new TempFolder();
        var old = Records.Full();
        old.name = new string('x', 1000);
        Assert.True(Store(folder, old).Save());
        var before = File.ReadAllBytes(folder.File("PlayerData.dat"));
        Assert.True(before.Length > 1024);

        // One kilobyte may be written; the signal that would end the process is ignored so the write fails instead.
        // (The runtime's double-mapped code pages count as file data: off, or the runtime cannot start.)
        var start = new System.Diagnostics.ProcessStartInfo("bash") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.Environment["DOTNET_EnableWriteXorExecute"] = "0";
        start.ArgumentList.Add("-c");
        start.ArgumentList.Add("trap '' XFSZ; ulimit -f 1; exec dotnet \"$0\" profile reset --data-dir \"$1\"");
        start.ArgumentList.Add(Online.GameProcess.FindGame());
        start.ArgumentList.Add(folder.Path);
        using var process = System.Diagnostics.Process.Start(start)!;
        var error = process.StandardError.ReadToEndAsync();
        _ = await process.StandardOutput.ReadToEndAsync();
        await process.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(1));

        Assert.True(process.ExitCode == PinDuel.App.ProfileCommand.WriteFailed, $"exit {process.ExitCode}: {await error}");
        Assert.DoesNotContain("Exception", await error, StringComparison.Ordinal);
        Assert.Equal(["PlayerData.dat"], folder.Names());
        Assert.Equal(before, File.ReadAllBytes(folder.File("PlayerData.dat")));
    }

    private static byte[] Flip(byte[] bytes, int index, byte mask)
    {
        var copy = (byte[])bytes.Clone();
        copy[index] ^= mask;
        return copy;
    }

    // The trophies list is the only one whose _size is 15; its size field follows its array reference.
    private static byte[] SetSizeOfTrophies(byte[] bytes, int size)
    {
        var copy = (byte[])bytes.Clone();
        var pattern = new byte[] { 15, 0, 0, 0, 0, 0, 0, 0 }; // _size 15, _version 0
        var at = copy.AsSpan().IndexOf(pattern);
        Assert.True(at > 0);
        BitConverter.TryWriteBytes(copy.AsSpan(at), size);
        return copy;
    }

    // A record whose owned-ball list claims a two-billion-entry backing array in a few bytes.
    private static byte[] HugeNullRun()
    {
        var copy = SaveFileWriter.Write(new PlayerData { ownedBalls_v2 = new List<OwnedBall>(300) });

        // Array header (single, rank 1, length 300, class elements), then its null run (ObjectNullMultiple).
        byte[] header = [0, 1, 0, 0, 0, .. BitConverter.GetBytes(300), 4];
        var length = copy.AsSpan().IndexOf(header);
        Assert.True(length > 0);
        BitConverter.TryWriteBytes(copy.AsSpan(length + 5), int.MaxValue);
        byte[] nulls = [14, .. BitConverter.GetBytes(300)];
        var run = copy.AsSpan().IndexOf(nulls);
        Assert.True(run > 0);
        BitConverter.TryWriteBytes(copy.AsSpan(run + 1), int.MaxValue);
        return copy;
    }
}
