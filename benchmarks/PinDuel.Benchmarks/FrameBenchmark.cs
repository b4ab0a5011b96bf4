/*
 * Measures the game in a live window against the bare replay and prints the results to the
 * console. Run reads the environment switches and picks among three parts: Match, Aim and Menus.
 * Match and Aim call Game, which follows a host through its frame callbacks, records frame times
 * and captures about a snapshot a second; Menus calls MenusIdle, which measures processor time and
 * frames drawn instead. The snapshots then go to BareFrameProgram.Run, so the game has to run
 * first. The settings in Graphics and GameRun are static and shared by the runs, which therefore
 * follow one another.
 */
using System.Diagnostics;
using System.Globalization;
using PinDuel.App;
using PinDuel.Device;
using PinDuel.Engine;
using PinDuel.Engine.Rendering;
using PinDuel.Profile;
using PinDuel.Scenes;

namespace PinDuel.Benchmarks;

/// <summary>
/// Frames in a real window: the match with autoplay against a bare Raylib-cs program drawing the same captured
/// frames (same meshes, triangles, UI quads, window size, multisampling), alternated several times in one run; then
/// the home screen left untouched against the bare program drawing it every frame, in cores of processor time.
/// </summary>
public static class FrameBenchmark
{
    private const int Width = 540;
    private const int Height = 960;
    private const int Fps = 45;
    /// <summary>
    /// The game is captured once a second, so showing each snapshot for Fps frames replays the
    /// captures at the speed they were taken.
    /// </summary>
    private const int SnapshotEvery = Fps;

    /// <summary>
    /// Divides the averages as well as bounding the loops; EnvInt lets only positive values
    /// through.
    /// </summary>
    private static int Rounds => EnvInt("PINDUEL_FRAMES_ROUNDS", 3);

    private static TimeSpan Measure => TimeSpan.FromSeconds(EnvInt("PINDUEL_FRAMES_SECONDS", 20));

    /// <summary>
    /// Counted from the first frame that qualifies, not from the program's start. Aim passes a
    /// longer one, and the bare program is given two seconds.
    /// </summary>
    private static readonly TimeSpan WarmUp = TimeSpan.FromSeconds(5);

    public static void Run()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.WriteLine("frames: no DISPLAY (run under Xvfb)");
            return;
        }
        var shots = Environment.GetEnvironmentVariable("PINDUEL_FRAMES_SHOTS");
        // Unset runs the three parts in turn; one of their names runs that part alone, and a
        // different word runs nothing.
        var part = Environment.GetEnvironmentVariable("PINDUEL_FRAMES_PART");
        // PINDUEL_FRAMES_BAKE=0 or 1 forces the baked light of still surfaces off or on (by default: on under software GL).
        Graphics.BakeStaticLighting = Environment.GetEnvironmentVariable("PINDUEL_FRAMES_BAKE") switch { "0" => false, "1" => true, _ => null };
        // PINDUEL_FRAMES_MERGE=0 or 1 forces merging still surfaces into few draws off or on (by default: on where baked).
        Graphics.MergeStaticLighting = Environment.GetEnvironmentVariable("PINDUEL_FRAMES_MERGE") switch { "0" => false, "1" => true, _ => null };
        // PINDUEL_FRAMES_COARSE=0 or 1 forces drawing coarse copies of meshes that show small off or on (by default: under software GL).
        Graphics.CoarseMeshes = Environment.GetEnvironmentVariable("PINDUEL_FRAMES_COARSE") switch { "0" => false, "1" => true, _ => null };
        Log.WriteToConsole = Environment.GetEnvironmentVariable("PINDUEL_FRAMES_LOG") == "1";
        if (part is null or "match")
        {
            Match(shots);
        }
        if (part is null or "aim")
        {
            Aim(shots);
        }
        if (part is null or "menus")
        {
            Menus(shots);
        }
    }

    /// <summary>
    /// Game and bare program take turns within a round, so that a slow change in the machine's load
    /// touches both. Screenshots are taken in the first round only.
    /// </summary>
    private static void Match(string? shots)
    {
        var load = new LoadAverage();
        var game = new FrameTimes();
        var bare = new FrameTimes();
        double gameCpu = 0, bareCpu = 0;
        FrameSnapshot? sample = null;
        var msaa = false;
        for (var round = 0; round < Rounds; round++)
        {
            var snaps = new List<FrameSnapshot>();
            var g = Game(snaps, out msaa, round == 0 ? shots : null, autoplay: true, WarmUp);
            load.Sample();
            // An empty list would leave the bare program with a modulo by zero, so the part ends
            // here without a summary.
            if (snaps.Count == 0)
            {
                Console.WriteLine("frames: the match drew nothing");
                return;
            }
            // Comes from the first round, halfway through: index 10 of 21 snapshots. It supplies
            // just the draw, triangle and quad counts of the summary.
            sample ??= snaps[snaps.Count / 2];
            var b = BareFrameProgram.Run(snaps, Width, Height, msaa, Fps, TimeSpan.FromSeconds(2), Measure, SnapshotEvery,
                round == 0 && shots is not null ? Path.Combine(shots, "bare-match.png") : null);
            load.Sample();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"frames round {round + 1}: game work median {g.WorkMedian:0.0} ms (period median {g.PeriodMedian:0.0}, p99 {g.PeriodP99:0.0}), bare work median {b.WorkMedian:0.0} ms"));
            game.AddAll(g);
            bare.AddAll(b);
            // Each round adds its share of the average: 0.9, 1.2 and 0.9 cores over three rounds
            // add up to 1.0.
            gameCpu += g.Cores / Rounds;
            bareCpu += b.Cores / Rounds;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frames: match with autoplay at {Width}x{Height}, {(msaa ? "4x MSAA" : "no MSAA")}, {sample!.Draws} draws, {sample.Triangles} triangles, {sample.UiQuads} UI quads ({sample.GlyphQuads} glyphs) in a mid-match frame"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frames: game  period median {game.PeriodMedian:0.0} ms, p99 {game.PeriodP99:0.0} ms; work median {game.WorkMedian:0.0} ms (update {game.UpdateMedian:0.00} ms), p99 {game.WorkP99:0.0} ms; {gameCpu:0.00} cores ({game.Count} frames); {game.Allocated.Bytes / 1024.0 / Math.Max(1, game.Count):0.0} KB allocated a frame, {game.Allocated.Collections} gen-0 collections"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frames: bare  period median {bare.PeriodMedian:0.0} ms, p99 {bare.PeriodP99:0.0} ms; work median {bare.WorkMedian:0.0} ms, p99 {bare.WorkP99:0.0} ms; {bareCpu:0.00} cores ({bare.Count} frames)"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"frames: work ratio game/bare {game.WorkMedian / bare.WorkMedian:0.00} (median), {game.WorkP99 / bare.WorkP99:0.00} (p99); load average {load}"));
        PrintStill("frames", game, bare);
        if (FrameTimes.SplitParts)
        {
            PrintParts("frames", game, bare);
        }
    }

    /// <summary>
    /// What the figures mean depends on FinishEachPart, so the line names the mode: with it a part
    /// includes its GL work, without it only the handing over of commands, and GL work still
    /// pending can then show up in a later part.
    /// </summary>
    private static void PrintParts(string what, FrameTimes game, FrameTimes bare)
    {
        var (g, b) = (game.PartMedians, bare.PartMedians);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what}: parts ({(FrameTimes.FinishEachPart ? "GL finished after each" : "hand-over only")}), game / bare medians: update {g.Update:0.00} / {b.Update:0.00} ms, 3D scene {g.Scene:0.00} / {b.Scene:0.00} ms, UI {g.Ui:0.00} / {b.Ui:0.00} ms, showing {g.Show:0.00} / {b.Show:0.00} ms"));
    }

    private static void PrintStill(string what, FrameTimes game, FrameTimes bare)
    {
        // A median of NaN prints as none. Otherwise it is set against the bare program's overall
        // median: 6.0 ms against 4.0 ms gives 1.50×.
        string Median(double ms) => double.IsNaN(ms) ? "none" : string.Create(CultureInfo.InvariantCulture, $"work median {ms:0.0} ms ({ms / bare.WorkMedian:0.00}× bare)");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{what}: {game.StillShare * 100:0.0} % of the game's frames drawn on the kept still world, {Median(game.StillWorkMedian)}; the others {Median(game.MovingWorkMedian)}"));
    }

    /// <summary>
    /// The player's turn left untouched: the camera settles behind the waiting ball, and only the aiming visuals,
    /// the pins and the UI change. Against the bare program drawing the same frames.
    /// </summary>
    private static void Aim(string? shots)
    {
        var load = new LoadAverage();
        var snaps = new List<FrameSnapshot>();
        // The longer warm-up leaves the camera time to come to rest. Without autoplay it starts as
        // soon as something has been drawn, whichever scene is active, so loading after that point
        // falls inside it.
        var g = Game(snaps, out var msaa, shots, autoplay: false, TimeSpan.FromSeconds(12));
        load.Sample();
        if (snaps.Count == 0)
        {
            Console.WriteLine("aim: the match drew nothing");
            return;
        }
        var b = BareFrameProgram.Run(snaps, Width, Height, msaa, Fps, TimeSpan.FromSeconds(2), Measure, SnapshotEvery,
            shots is not null ? Path.Combine(shots, "bare-aim.png") : null);
        load.Sample();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"aim: game work median {g.WorkMedian:0.0} ms (period median {g.PeriodMedian:0.0}, p99 {g.PeriodP99:0.0}), bare work median {b.WorkMedian:0.0} ms; ratio {g.WorkMedian / b.WorkMedian:0.00}; {g.Cores:0.00} against {b.Cores:0.00} cores; load average {load}"));
        PrintStill("aim", g, b);
    }

    /// <summary>
    /// Compares cores instead of frame times, since the game may skip frames that would not change.
    /// The bare program gets the single snapshot MenusIdle takes, so it redraws the same picture at
    /// the full rate.
    /// </summary>
    private static void Menus(string? shots)
    {
        var idleLoad = new LoadAverage();
        double idleGame = 0, idleBare = 0, idleFps = 0;
        for (var round = 0; round < Rounds; round++)
        {
            var snaps = new List<FrameSnapshot>();
            var (cores, fps, msaa) = MenusIdle(snaps, round == 0 ? shots : null);
            idleLoad.Sample();
            var b = BareFrameProgram.Run(snaps, Width, Height, msaa, Fps, TimeSpan.FromSeconds(2), Measure, SnapshotEvery);
            idleLoad.Sample();
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"menus idle round {round + 1}: game {cores:0.00} cores ({fps:0.0} frames drawn/s), bare redrawing every frame {b.Cores:0.00} cores"));
            idleGame += cores / Rounds;
            idleFps += fps / Rounds;
            idleBare += b.Cores / Rounds;
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"menus idle: game {idleGame:0.00} cores ({idleFps:0.0} frames drawn/s) over {Measure.TotalSeconds:0} s, bare redrawing the home screen at {Fps} fps {idleBare:0.00} cores; load average {idleLoad}"));
    }

    /// <summary>
    /// Makes a fresh save folder for one run, so progress saved by one run does not reach the next.
    /// The record has to be on disk before the host starts; the caller deletes the folder with
    /// Forget.
    /// </summary>
    private static string NewProfile()
    {
        var dir = Directory.CreateTempSubdirectory("pinduel-frames-").FullName;
        var record = PlayerData.CreateReset();
        record.tutorialStep = 2;
        record.GDPRWasAccepted = true;
        File.WriteAllBytes(Path.Combine(dir, "PlayerData.dat"), SaveFileWriter.Write(record));
        return dir;
    }

    /// <summary>
    /// Aspect limits and frame skipping come from GameShell, and antialiasing from the device
    /// rating, so the benchmark follows the game's own choices. Whether multisampling was used is
    /// therefore known only from the host, which callers ask after the run.
    /// </summary>
    private static WindowHost NewHost(string dir) => new(new HostOptions { PersistentDataPath = dir, Seed = 7, SystemLanguage = "en" },
        new WindowOptions
        {
            ChooseAntialiasing = () => PerformanceController.AntiAliasingFor(DeviceRating.AverageScore) > 0,
            MinAspect = GameShell.Window.MinAspect,
            MaxAspect = GameShell.Window.MaxAspect,
            SkipUnchangedFrames = GameShell.Window.SkipUnchangedFrames,
            Audio = false,
        });

    /// <summary>
    /// Plays for warmUp plus Measure and returns the frames timed after the warm-up, filling snaps
    /// on the way. The work happens in two callbacks that share the locals declared here: OnFrame
    /// keeps the clock, flips the switch under test, takes snapshots and ends the run, while
    /// OnFrameShown records the times.
    /// </summary>
    private static FrameTimes Game(List<FrameSnapshot> snaps, out bool msaa, string? shots, bool autoplay, TimeSpan warmUp)
    {
        var dir = NewProfile();
        SceneCatalog.RegisterAll();
        GameRun.Options = new GameOptions { Play = true, Autoplay = autoplay, DataDir = dir, Seed = 7 };
        PlayDriver.Register(GameRun.Options, TextWriter.Null);
        var host = NewHost(dir);
        host.FinishEachPart = FrameTimes.FinishEachPart;
        var times = new FrameTimes();
        // One dictionary serves the snapshots of the whole run, so a mesh met before can be found
        // again; the bare program in turn uploads one copy per SnapMesh.
        var meshes = new Dictionary<(Mesh, int), SnapMesh>();
        var clock = Stopwatch.StartNew();
        TimeSpan? start = null;
        var last = TimeSpan.Zero;
        var skip = false;
        var nextSnap = warmUp;
        var prefix = autoplay ? "game-match" : "game-aim";
        TimeSpan cpuAtStart = default;
        var (bytesAtStart, collectionsAtStart) = (0L, 0);
        // PINDUEL_FRAMES_SWITCH=bake (baked light), merge (still surfaces merged into few draws), cull (what lies out of
        // view left out), flush (the 3D scene handed to the rasteriser before the UI), overlap (the next update run while
        // a frame is shaded) or coarse (coarse copies of meshes that show small): on in even seconds, off in odd ones,
        // each half timed apart.
        var switchName = Environment.GetEnvironmentVariable("PINDUEL_FRAMES_SWITCH");
        var switching = switchName is "bake" or "merge" or "cull" or "flush" or "overlap" or "coarse";
        var switchOn = false;
        var switchLoad = new LoadAverage(TimeSpan.FromSeconds(5));
        // Index 0 holds the frames drawn with the switch on, index 1 those with it off.
        var halves = new[] { new FrameTimes(), new FrameTimes() };
        // PINDUEL_FRAMES_ALLOCS=1 prints what the measured frames allocated, by type and thread.
        using var sampler = Environment.GetEnvironmentVariable("PINDUEL_FRAMES_ALLOCS") == "1" ? new AllocationSampler() : null;
        // Each frame's setting, from its update to the moment it is shown (under software GL the next update runs
        // before a frame is shown).
        var settings = new Queue<bool>();
        // Stays false until a shown frame has set last after the baseline was taken; before that
        // there is no full period to record.
        var measuring = false;
        var quitting = false;
        host.OnFrame += h =>
        {
            var now = clock.Elapsed;
            // The match's warm-up counts from its own scene: loading it (and baking its light) is no match frame.
            if (h.FramesDrawn == 0 || (autoplay && SceneManager.ActiveScene == PlayDriver.SceneName))
            {
                // Queued even for frames that do not count: OnFrameShown takes an entry for each
                // frame shown, and a missing one would pair later frames with the wrong setting.
                settings.Enqueue(switchOn);
                return;
            }
            start ??= now;
            var t = now - start.Value;
            if (t >= warmUp)
            {
                // The default value marks the baseline as not yet taken. Processor time, allocated
                // bytes and collections are read at the first frame past the warm-up, and the
                // results at the end are differences from them.
                if (cpuAtStart == default)
                {
                    cpuAtStart = Process.GetCurrentProcess().TotalProcessorTime;
                    (bytesAtStart, collectionsAtStart) = (GC.GetTotalAllocatedBytes(), GC.CollectionCount(0));
                    sampler?.Start();
                }
                // The time is cut to whole seconds: 12.4 gives 12 and on, 13.4 gives 13 and off.
                // After a warm-up of 5 s the measuring therefore opens with an off second, after
                // 12 s with an on one.
                if (switching)
                {
                    // On in even seconds, off in odd ones; each frame is timed with the setting it was drawn with.
                    switchOn = (int)t.TotalSeconds % 2 == 0;
                    switch (switchName)
                    {
                        case "bake":
                            Graphics.BakeStaticLighting = switchOn;
                            break;
                        case "merge":
                            Graphics.MergeStaticLighting = switchOn;
                            break;
                        case "flush":
                            Graphics.FlushScene = switchOn;
                            break;
                        case "overlap":
                            Graphics.OverlapUpdate = switchOn;
                            break;
                        case "coarse":
                            Graphics.CoarseMeshes = switchOn;
                            break;
                        // The test for switching admits six names and five have a case above, so
                        // what arrives here is "cull".
                        default:
                            Graphics.CullOutOfView = switchOn;
                            break;
                    }
                }
                // The first snapshot falls at the end of the warm-up. The second is added to
                // nextSnap and not to t, so a late frame does not push the following snapshots
                // back.
                if (t >= nextSnap)
                {
                    // Taking the snapshot lands in the busy time of the frame shown next: leave that one out.
                    snaps.Add(FrameSnapshot.Take(meshes));
                    nextSnap += TimeSpan.FromSeconds(1);
                    skip = true;
                    // The sixth snapshot is also the one the bare program saves as its picture
                    // when the run is long enough, so the two images show the same moment.
                    if (shots is not null && snaps.Count is 1 or 6)
                    {
                        h.Screenshot(Path.Combine(shots, $"{prefix}-{snaps.Count}.png"));
                    }
                }
            }
            settings.Enqueue(switchOn);
            // Totals are divided by the planned time: 30 s of processor time over 20 s gives 1.5
            // cores. Setting quitting makes OnFrameShown stop recording after at most one more
            // frame.
            if (t >= warmUp + Measure)
            {
                times.Cores = (Process.GetCurrentProcess().TotalProcessorTime - cpuAtStart).TotalSeconds / Measure.TotalSeconds;
                times.Allocated = (GC.GetTotalAllocatedBytes() - bytesAtStart, GC.CollectionCount(0) - collectionsAtStart);
                sampler?.Stop();
                quitting = true;
                Application.Quit();
            }
        };
        host.OnFrameShown += h =>
        {
            var now = clock.Elapsed;
            var on = settings.TryDequeue(out var o) && o;
            // The first frame shown after the measuring began starts the periods.
            if (measuring && !skip)
            {
                times.Add(h.LastFrameWork, now - last, h.LastFrameFromStillWorld, h.LastFrameUpdate);
                // A frame that was not drawn counts towards work and period but has no parts to
                // add.
                if (h.LastFrameDrawn)
                {
                    times.AddParts(h.LastFrameParts);
                }
                if (switching)
                {
                    halves[on ? 0 : 1].Add(h.LastFrameWork, now - last, h.LastFrameFromStillWorld);
                }
            }
            // Changes only after the frame has been dealt with, so the first frame shown after the
            // baseline just sets last, and the one after it gets a whole period.
            measuring = cpuAtStart != default && !quitting;
            skip = false;
            // Moves on for skipped frames too, or the next period would span two frames.
            last = now;
        };
        // Returns once the game has quit, so the lines below read what the callbacks gathered.
        host.Run(PlayDriver.SceneName);
        msaa = host.Multisampling;
        switchLoad.Dispose();
        sampler?.Print(Console.Out);
        if (switching)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"switch {switchName}: on work median {halves[0].WorkMedian:0.00} ms, p99 {halves[0].WorkP99:0.0} ms, period p99 {halves[0].PeriodP99:0.0} ms ({halves[0].Count} frames); off {halves[1].WorkMedian:0.00} ms, p99 {halves[1].WorkP99:0.0} ms, period p99 {halves[1].PeriodP99:0.0} ms ({halves[1].Count} frames); load average {switchLoad}"));
            // Null hands the choice back to the engine, so the next run does not inherit whatever
            // the last second had set.
            Graphics.BakeStaticLighting = null;
            Graphics.MergeStaticLighting = null;
            Graphics.CullOutOfView = null;
            Graphics.FlushScene = null;
            Graphics.OverlapUpdate = null;
            Graphics.CoarseMeshes = null;
        }
        Forget(dir);
        return times;
    }

    /// <summary>
    /// Leaves the home screen untouched and returns the cores used, the frames drawn per second and
    /// whether the window was multisampled. It adds one snapshot to snaps, taken when the warm-up
    /// ends.
    /// </summary>
    private static (double Cores, double Fps, bool Msaa) MenusIdle(List<FrameSnapshot> snaps, string? shots)
    {
        var dir = NewProfile();
        SceneCatalog.RegisterAll();
        GameRun.Options = new GameOptions { DataDir = dir, Seed = 7 };
        var host = NewHost(dir);
        var clock = Stopwatch.StartNew();
        TimeSpan? start = null;
        TimeSpan cpu = default;
        long drawn = 0;
        double cores = 0, fps = 0;
        var meshes = new Dictionary<(Mesh, int), SnapMesh>();
        host.OnFrame += h =>
        {
            var now = clock.Elapsed;
            // The clock does not start until something has been drawn, which keeps the first
            // loading out of the warm-up.
            if (h.FramesDrawn == 0)
            {
                return;
            }
            start ??= now;
            var t = now - start.Value;
            if (t >= WarmUp && cpu == default)
            {
                cpu = Process.GetCurrentProcess().TotalProcessorTime;
                drawn = h.FramesDrawn;
                // What the bare program redraws: the home screen as it stands.
                snaps.Add(FrameSnapshot.Take(meshes));
                // Moves the start so that the full Measure follows the baseline, however late this
                // callback came. With the baseline at 7.3 s, start becomes 2.3 s and the end falls
                // at 2.3 + 5 + 20 = 27.3 s.
                start = now - WarmUp;
            }
            if (t >= WarmUp + Measure)
            {
                cores = (Process.GetCurrentProcess().TotalProcessorTime - cpu).TotalSeconds / Measure.TotalSeconds;
                // Only frames drawn since the baseline count: 60 of them over 20 s give 3.0 a
                // second.
                fps = (h.FramesDrawn - drawn) / Measure.TotalSeconds;
                if (shots is not null)
                {
                    // Asking for the picture puts off quitting by one callback: clearing shots
                    // makes the next pass work out the figures again and go on to Quit.
                    h.Screenshot(Path.Combine(shots, "game-home.png"));
                    shots = null;
                    return;
                }
                Application.Quit();
            }
        };
        host.Run(GameShell.FirstScene);
        Forget(dir);
        return (cores, fps, host.Multisampling);
    }

    /// <summary>
    /// A folder that cannot be deleted, for instance because a file in it is still in use, is left
    /// behind instead of ending the benchmark. Failures other than IOException still reach the
    /// caller.
    /// </summary>
    private static void Forget(string dir)
    {
        try
        {
            Directory.Delete(dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>
    /// Reads a positive whole number. Unset, unreadable, zero, negative or too large for an int
    /// gives the fallback: "20" gives 20, while "0", "-3" and "2.5" do not count.
    /// </summary>
    private static int EnvInt(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;
}
