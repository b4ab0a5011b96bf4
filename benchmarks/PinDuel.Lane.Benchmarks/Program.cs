using System.Diagnostics;
using System.Globalization;
using PinDuel.Lane;
using PinDuel.Lane.Benchmarks;
using PinDuel.Profile;

// Throws first balls drawn like the bot's at several qualities on the headless lane and reports how the pins
// fall, any physical faults, and how much faster than real time the simulation runs.
int shots = 1000;
int seed = 1;
int threads = 1;
float? ballSize = null;
bool catalogBalls = false;
bool verbose = false;
bool scene = false;
bool bare = false;
var qualities = new List<float> { 0f, 0.5f, 1f };
var tuning = new LaneTuning();
var layout = new LaneLayout();
for (int i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--shots": shots = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--seed": seed = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--threads": threads = int.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--ball-size": ballSize = float.Parse(args[++i], CultureInfo.InvariantCulture); break;
        case "--catalog-balls": catalogBalls = true; break;
        case "--quality": qualities = args[++i].Split(',').Select(s => float.Parse(s, CultureInfo.InvariantCulture)).ToList(); break;
        case "--verbose": verbose = true; break;
        case "--scene": scene = true; break;
        case "--bare": bare = true; break;
        case "--set": (tuning, layout) = TuningOverride.Apply(tuning, layout, args[++i]); break;
        case "--help":
            Console.WriteLine("PinDuel.Lane.Benchmarks [--shots N] [--seed S] [--threads T] [--quality 0,0.5,1] [--ball-size MM | --catalog-balls] [--set Name=Value]... [--verbose] [--scene] [--bare]");
            Console.WriteLine("--bare also replays every throw in a bare Jitter2 world with the same bodies and prints the cost ratio: against the");
            Console.WriteLine("       library's own pair table and, like for like, against a bare world whose pair table starts at the game's size.");
            return 0;
        default:
            Console.Error.WriteLine($"Unknown option {args[i]} (see --help)");
            return 2;
    }
}

// A bot match hands the bot a catalogue ball drawn at random, at the level a new player's record gives it.
IReadOnlyList<float>? catalogSizes = catalogBalls
    ? CatalogLoader.Load(Path.Combine(AppContext.BaseDirectory, "data", "catalog")).Balls.Select(b => (float)b.SizeAt(1)).ToList()
    : null;
var simulator = new LaneThrowSimulator(layout, tuning);
// The game's scene runs on the engine's single set of objects: one throw at a time.
using var sceneThrows = scene ? new SceneThrows(simulator) : null;
if (scene) threads = 1;
Func<BotShot, LaneThrowResult> run = sceneThrows is not null ? sceneThrows.Run : shot => simulator.Run(shot.Throw);
// The like-for-like anchor starts its pair table at the size the game's world starts with.
int smallTable = tuning.WorldSettings().PairTableSlots;
// Warm the JIT (all tiers) so the first throws do not count against the speed ratio.
for (int i = 0; i < 40; i++)
{
    var warm = new LaneThrow { BallX = 0.01f * i, Direction = LaneThrow.DirectionAt(i * 0.05f) };
    var warmResult = run(new BotShot(warm, i * 0.5f));
    if (bare)
    {
        new BareJitterThrows(layout, tuning).Run(warm, warmResult.SimulatedTime);
        new BareJitterThrows(layout, tuning, smallTable).Run(warm, warmResult.SimulatedTime);
    }
}

Console.WriteLine(scene
    ? "through the game's lane scene: one scene, reset before every ball, frames at 45 per second, releases through the shooting controller"
    : "through the lane simulator: a fresh world per throw");
Console.WriteLine($"{shots} first balls per quality, seed {seed}, {threads} thread(s), ball {(ballSize is { } s ? $"{s} mm" : catalogSizes is not null ? $"a catalogue ball at level 1 ({string.Join(", ", catalogSizes)} mm)" : "250-350 mm")}, {Environment.ProcessorCount} cores, load {LoadAverage()}");
Console.WriteLine($"tuning: {tuning}");
Console.WriteLine($"layout: {layout}");
Console.WriteLine("quality  strike%  avg-down  gutter%  lost%  faults  throws-with-faults  sim/wall  sim/cpu");
int totalFaults = 0;
foreach (float quality in qualities)
{
    var generator = ballSize is { } fixedSize ? new BotLikeShots(seed, fixedSize, fixedSize) : new BotLikeShots(seed, ballSizes: catalogSizes);
    var throws = Enumerable.Range(0, shots).Select(_ => generator.FirstBall(quality)).ToArray();
    var results = new LaneThrowResult[shots];
    var wall = new double[shots];
    var bareWall = new double[shots];
    var smallWall = new double[shots];
    double cpu = 0, bareCpu = 0, smallCpu = 0;
    var anchor = bare ? new BareJitterThrows(layout, tuning) : null;
    var smallAnchor = bare ? new BareJitterThrows(layout, tuning, smallTable) : null;
    string loadDuring = LoadAverage();
    // With the anchor, game and bare take turns a chunk of throws at a time (each chunk's throws first through the
    // game, then the same throws for the same simulated time through each bare world), so all meet the same load
    // and the same state of the JIT.
    int chunk = anchor is null ? shots : Math.Min(shots, 50);
    for (int from = 0; from < shots; from += chunk)
    {
        int to = Math.Min(shots, from + chunk);
        var cpuBefore = Process.GetCurrentProcess().TotalProcessorTime;
        Parallel.For(from, to, new ParallelOptions { MaxDegreeOfParallelism = threads }, i =>
        {
            long start = Stopwatch.GetTimestamp();
            results[i] = run(throws[i]);
            wall[i] = Stopwatch.GetElapsedTime(start).TotalSeconds;
        });
        cpu += (Process.GetCurrentProcess().TotalProcessorTime - cpuBefore).TotalSeconds;
        if (anchor is null || smallAnchor is null)
        {
            continue;
        }
        bareCpu += RunAnchor(anchor, throws, results, bareWall, from, to, threads);
        smallCpu += RunAnchor(smallAnchor, throws, results, smallWall, from, to, threads);
        if (from == shots / 2 / chunk * chunk)
        {
            loadDuring = LoadAverage();
        }
    }
    double simulated = results.Sum(r => (double)r.SimulatedTime);
    double ratio = simulated / wall.Sum();
    double cpuRatio = simulated / cpu;
    int faults = results.Sum(r => r.Faults.Count);
    totalFaults += faults;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{quality,7:F2}  {100.0 * results.Count(r => r.IsStrike) / shots,7:F1}  {results.Average(r => r.PinsDown),8:F2}  {100.0 * results.Count(r => r.Hit == ThrowHit.Channel) / shots,7:F1}  {100.0 * results.Count(r => r.Hit == ThrowHit.Lost) / shots,5:F1}  {faults,6}  {results.Count(r => r.Faults.Count > 0),18}  {ratio,7:F0}x  {cpuRatio,7:F0}x"));
    // The strong bot's set shot is one fixed throw, so its outcome turns on the ball's size.
    var bySize = Enumerable.Range(0, 4).Select(band =>
    {
        float low = 250f + band * 25f;
        var inBand = Enumerable.Range(0, shots).Where(i => throws[i].Throw.BallRadius * 2000f is var mm && mm >= low && (mm < low + 25f || band == 3)).ToList();
        return inBand.Count == 0 ? $"{low:F0}-{low + 25f:F0} mm -" : string.Create(CultureInfo.InvariantCulture, $"{low:F0}-{low + 25f:F0} mm {100.0 * inBand.Count(i => results[i].IsStrike) / inBand.Count:F0}%");
    });
    Console.WriteLine($"         strikes by ball size: {string.Join(", ", bySize)}");
    if (anchor is not null)
    {
        // Processor time is the steadier measure on a shared machine; wall time is printed beside it.
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"         physics per throw: game {1000 * cpu / shots:F2} ms cpu ({1000 * wall.Average():F2} wall), bare Jitter2 {1000 * bareCpu / shots:F2} ms cpu ({1000 * bareWall.Average():F2} wall, {simulated / bareWall.Sum():F0}x real time), ratio {cpu / bareCpu:F2}x cpu, {wall.Sum() / bareWall.Sum():F2}x wall, {results.Average(r => r.StepSplit):F2} library steps per step (load {loadDuring})"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"         like for like: bare Jitter2 with a {smallTable}-slot pair table {1000 * smallCpu / shots:F2} ms cpu ({1000 * smallWall.Average():F2} wall), ratio {cpu / smallCpu:F2}x cpu, {wall.Sum() / smallWall.Sum():F2}x wall"));
    }
    if (!scene)
    {
        Console.WriteLine($"         extra library steps per step after the release: {SplitBreakdown(results)}");
    }
    if (verbose)
    {
        for (int i = 0; i < shots; i++)
        {
            var t = throws[i].Throw;
            var r = results[i];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"  x={t.BallX:R} dir={MathF.Atan2(t.Direction.X, t.Direction.Z) * 180 / MathF.PI:R} p={t.Power:R} e={t.Effect:R} r={t.BallRadius:R} -> {r.Hit} down={r.PinsDown} stands=[{string.Join(",", r.Stands)}]"));
            foreach (var fault in r.Faults.Take(3)) Console.WriteLine($"    fault {fault}");
        }
    }
    else
    {
        foreach (var fault in results.SelectMany(r => r.Faults).Take(5)) Console.WriteLine($"    fault {fault}");
    }
}
Console.WriteLine($"load at the end {LoadAverage()}");
return totalFaults == 0 ? 0 : 1;

// Replays a chunk of throws in a bare world for the game's simulated time; the processor seconds it took.
static double RunAnchor(BareJitterThrows world, BotShot[] throws, LaneThrowResult[] results, double[] walls, int from, int to, int threads)
{
    var before = Process.GetCurrentProcess().TotalProcessorTime;
    Parallel.For(from, to, new ParallelOptions { MaxDegreeOfParallelism = threads }, i =>
    {
        long start = Stopwatch.GetTimestamp();
        world.Run(throws[i].Throw, results[i].SimulatedTime);
        walls[i] = Stopwatch.GetElapsedTime(start).TotalSeconds;
    });
    return (Process.GetCurrentProcess().TotalProcessorTime - before).TotalSeconds;
}

// Where the step splitting's extra library steps go: by what asked for them, then by the part of the throw.
static string SplitBreakdown(IReadOnlyList<LaneThrowResult> results)
{
    var phases = Enum.GetValues<ThrowPhase>();
    var causes = Enum.GetValues<PinDuel.Engine.Physics.StepSplitCause>().Skip(1).ToArray();
    double steps = results.Sum(r => phases.Sum(p => r.Splits.Steps(p)));
    if (steps == 0)
    {
        return "none";
    }
    string Share(Func<LaneThrowResult, int> extra) => string.Create(CultureInfo.InvariantCulture, $"{results.Sum(extra) / steps:F3}");
    var byCause = causes.Select(c => $"{c} {Share(r => phases.Sum(p => r.Splits.ExtraSteps(p, c)))}");
    var byPhase = phases.Select(p => string.Create(CultureInfo.InvariantCulture,
        $"{p} {Share(r => causes.Sum(c => r.Splits.ExtraSteps(p, c)))} ({100 * results.Sum(r => r.Splits.Steps(p)) / steps:F0} % of the steps)"));
    return $"{string.Join(", ", byCause)}; {string.Join(", ", byPhase)}";
}

// The machine is shared: the speed ratios mean little without the load they were measured under.
static string LoadAverage()
{
    try
    {
        return string.Join(' ', File.ReadAllText("/proc/loadavg").Split(' ').Take(3));
    }
    catch (IOException)
    {
        return "unknown";
    }
}
