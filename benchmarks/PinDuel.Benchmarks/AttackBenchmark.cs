/*
 * Runs three fault-counting tests in turn and prints a summary line for each. The first damages
 * saves in memory and times their way through reader and writer; the second kills a child process
 * that is saving into a temporary folder; the third damages copies of the data files and checks
 * the error that comes back. Each uses its own fixed random seed, so the choices repeat from run
 * to run, though where a kill lands still depends on the machine. Temporary folders are removed
 * even when a test throws.
 */
using System.Diagnostics;
using PinDuel.Localization;
using PinDuel.Profile;

namespace PinDuel.Benchmarks;

/// <summary>
/// Attacks on the game's files, counted: damaged and hostile saves through the reader and back through the writer,
/// the save command killed at random moments, damaged catalog and language files. Every line ends with the faults
/// found; all of them should be zero.
/// </summary>
public static class AttackBenchmark
{
    public static void Run()
    {
        Console.WriteLine("Attacks on the game's files (faults should all be 0)");
        DamagedSaves(60_000);
        KilledSaves(400);
        DamagedDataFiles();
    }

    // Crash: anything but the corrupt-save error. Hang: one read over a second. Lost: a save taken that the writer
    // cannot write back within the reader's bounds, or that does not read again.
    private static void DamagedSaves(int count)
    {
        var random = new Random(17);
        // The six seeds vary what the writer has to encode: even ones have a name with quotes and
        // non-ASCII letters, odd ones a name of 2000 characters. They own 1 to 6 balls, and seeds
        // 0 and 3 carry a NaN quality.
        PlayerData Seed(int i)
        {
            var d = PlayerData.CreateReset();
            d.name = i % 2 == 0 ? "Zoë \"Strike\" Ωmega" : new string('x', 2000);
            d.ownedBalls_v2 = [.. Enumerable.Range(0, 1 + i % 40).Select(b => new OwnedBall(b, b))];
            d.opponentQuality = i % 3 == 0 ? float.NaN : 0.5f;
            return d;
        }

        var seeds = Enumerable.Range(0, 6).Select(i => SaveFileWriter.Write(Seed(i))).ToArray();
        int loaded = 0, refused = 0, crashes = 0, hangs = 0, lost = 0;
        var slowest = TimeSpan.Zero;
        for (var i = 0; i < count; i++)
        {
            // Edits go to a copy; otherwise damage would pile up in the seed and later rounds
            // would no longer start from a good save.
            var bytes = (byte[])seeds[i % seeds.Length].Clone();
            var edits = 1 + random.Next(6);
            for (var e = 0; e < edits; e++)
            {
                var at = random.Next(bytes.Length);
                // Flips one bit (0x41 with bit 3 becomes 0x49), writes a random byte, or writes
                // 0xFF. A random byte can equal the old one, so a few saves may come out
                // unchanged, and loading them is no fault.
                bytes[at] = random.Next(3) switch
                {
                    0 => (byte)(bytes[at] ^ (1 << random.Next(8))),
                    1 => (byte)random.Next(256),
                    _ => 0xFF,
                };
            }

            // About one save in ten is also cut to a random shorter length, which can be zero.
            if (random.Next(10) == 0)
            {
                bytes = bytes[..random.Next(bytes.Length)];
            }

            // The clock covers the read, the write and the second read together, and is looked at
            // after a refusal or a crash too.
            var clock = Stopwatch.StartNew();
            try
            {
                var record = SaveFileReader.Read(bytes);
                loaded++;
                var written = SaveFileWriter.Write(record);
                // NaN is neither below 0 nor above 1, so the range test alone would let it
                // through; IsFinite catches it.
                if (written.Length > SaveFileReader.MaxFileBytes || !float.IsFinite(record.opponentQuality)
                    || record.opponentQuality is < 0 or > 1)
                {
                    lost++;
                }
                else
                {
                    _ = SaveFileReader.Read(written);
                }
            }
            catch (CorruptSaveException)
            {
                refused++;
            }
            catch (Exception)
            {
                // Counted rather than rethrown, so one bad input does not end the run and the
                // totals cover every save.
                crashes++;
            }

            slowest = clock.Elapsed > slowest ? clock.Elapsed : slowest;
            hangs += clock.Elapsed > TimeSpan.FromSeconds(1) ? 1 : 0;
        }

        Console.WriteLine($"  {count} damaged saves: {loaded} loaded, {refused} refused as corrupt; slowest {slowest.TotalMilliseconds:0.0} ms;"
            + $" crashes {crashes}, hangs {hangs}, not written back {lost}");
    }

    // The starting profile written over a good save by `profile reset`, killed at a random moment: afterwards the save
    // or its backup must decode, and a load must leave no temporary file.
    private static void KilledSaves(int kills)
    {
        // The game must lie built next to the benchmark, as each round starts it as a separate
        // process.
        var game = Path.Combine(AppContext.BaseDirectory, "pinduel.dll");
        var folder = Directory.CreateTempSubdirectory("pinduel-kill-").FullName;
        var random = new Random(5);
        int noGoodFile = 0, leftovers = 0, cutShort = 0;
        try
        {
            // A good save must exist before the first kill, or a missing file could not be told
            // from a lost one. All rounds share the folder, so each starts from what the one
            // before left there.
            new Persistence(folder, () => PlayerData.CreateReset(), log: _ => { }).Save();
            for (var i = 0; i < kills; i++)
            {
                var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true };
                start.ArgumentList.Add(game);
                foreach (var a in new[] { "profile", "reset", "--data-dir", folder })
                {
                    start.ArgumentList.Add(a);
                }

                using var process = Process.Start(start)!;
                // A run takes about 170 ms on the development machine, the save at its end: most kills land near it.
                Thread.Sleep(random.Next(100, 200));
                if (!process.HasExited)
                {
                    process.Kill();
                    cutShort++;
                }

                // Kill does not wait for the process to end. Looking at the files earlier could
                // catch them while the child still writes.
                process.WaitForExit();
                var main = Path.Combine(folder, "PlayerData.dat");
                // Checked before the load below, so that it sees the files just as the kill left
                // them. One of the two being good is enough.
                if (!Decodes(main) && !Decodes(main + Persistence.BackupSuffix))
                {
                    noGoodFile++;
                }

                // Only the effect of the load on the folder matters here; its result is dropped. A
                // temporary file that stays is counted again in each later round.
                var store = new Persistence(folder, log: _ => { });
                _ = store.Load();
                leftovers += Directory.GetFiles(folder, "*" + Persistence.TempSuffix).Length;
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }

        Console.WriteLine($"  {kills} runs of `profile reset`, {cutShort} killed before the end: without a good save or backup {noGoodFile},"
            + $" temporary files left after the next load {leftovers}");
    }

    /// <summary>
    /// A missing or corrupt file gives false. Other errors, such as a file that can't be opened,
    /// pass through and end the test.
    /// </summary>
    private static bool Decodes(string path)
    {
        try
        {
            return File.Exists(path) && Persistence.ReadFile(path) is not null;
        }
        catch (CorruptSaveException)
        {
            return false;
        }
    }

    // Unclear: a damaged file that loads without complaint (when it should not) or fails with anything but the clear
    // error naming it.
    private static void DamagedDataFiles()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "data");
        var random = new Random(3);
        int variants = 0, refused = 0, loaded = 0, unclear = 0;
        foreach (var relative in new[] { "catalog/balls.json", "catalog/leagues.json", "catalog/coinpacks.json", "localization/en.json" })
        {
            for (var v = 0; v < 30; v++)
            {
                // Each variant gets a full copy of the data, so exactly one file is damaged, the
                // others stay good and the shipped files are not touched.
                var copy = Directory.CreateTempSubdirectory("pinduel-data-").FullName;
                try
                {
                    foreach (var file in Directory.GetFiles(shipped, "*.json", SearchOption.AllDirectories))
                    {
                        var target = Path.Combine(copy, Path.GetRelativePath(shipped, file));
                        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                        File.Copy(file, target);
                    }

                    var path = Path.Combine(copy, relative);
                    var bytes = File.ReadAllBytes(path);
                    // Of the 30 variants, 0 to 2 are an empty file, a bare null and an empty
                    // object, 3 to 14 are cut at a random length, and 15 to 29 have bytes
                    // overwritten. Four files make 120 variants.
                    File.WriteAllBytes(path, v switch
                    {
                        0 => [],
                        1 => "null"u8.ToArray(),
                        2 => "{}"u8.ToArray(),
                        < 15 => bytes[..random.Next(bytes.Length)],
                        _ => Flip(bytes, random),
                    });
                    variants++;
                    var problem = Problem(copy, relative);
                    if (problem is null)
                    {
                        // Some overwrites leave valid content, such as another letter inside a
                        // text, so an accepted file is counted apart from the refusals.
                        loaded++;
                    }
                    else if (problem.Contains(Path.GetFileName(relative), StringComparison.Ordinal))
                    {
                        // For catalog/balls.json the message must contain "balls.json"; an error
                        // without the name goes to the unclear ones.
                        refused++;
                    }
                    else
                    {
                        unclear++;
                    }
                }
                finally
                {
                    Directory.Delete(copy, recursive: true);
                }
            }
        }

        Console.WriteLine($"  {variants} damaged data files: {refused} refused naming the file, {loaded} still valid; unclear {unclear}");
    }

    /// <summary>
    /// Overwrites one to four bytes with characters that matter to JSON, such as braces, quotes and
    /// a minus sign, so that the damage reaches the parser's structure more often than random bytes
    /// would. The input must not be empty.
    /// </summary>
    private static byte[] Flip(byte[] bytes, Random random)
    {
        var copy = (byte[])bytes.Clone();
        for (var i = 0; i < 1 + random.Next(4); i++)
        {
            copy[random.Next(copy.Length)] = (byte)"-9e{}[],\"x"[random.Next(10)];
        }

        return copy;
    }

    /// <summary>
    /// Gives null when the damaged data is accepted, and otherwise the text of the error. An
    /// exception of an unplanned kind gives only its type name, which holds no file name, so the
    /// caller counts it as unclear.
    /// </summary>
    private static string? Problem(string data, string relative)
    {
        if (relative.StartsWith("catalog", StringComparison.Ordinal))
        {
            try
            {
                // The whole catalog folder is loaded, not just the damaged file, so the error has
                // to point out the right one among several.
                CatalogLoader.Load(Path.Combine(data, "catalog"));
                return null;
            }
            catch (CatalogException e)
            {
                return e.Message;
            }
            catch (Exception e)
            {
                return "unexpected " + e.GetType().Name;
            }
        }

        var texts = new LocalizationManager(Path.Combine(data, "localization"), _ => { }, _ => { });
        try
        {
            texts.LoadLocalizedText(Path.GetFileName(relative));
            // Here a refusal shows in the manager's state rather than as an exception, so IsReady
            // is asked first and LoadError then gives the text.
            return texts.IsReady ? null : texts.LoadError ?? "not ready, no error";
        }
        catch (Exception e)
        {
            return "unexpected " + e.GetType().Name;
        }
    }
}
