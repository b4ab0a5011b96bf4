using System.Diagnostics;
using PinDuel.Audio;

namespace PinDuel.Benchmarks;

/// <summary>
/// Making every sound, as the game does once at start-up (target: under 150 ms), next to a bare anchor: the same
/// number of samples of plain white noise written into buffers.
/// </summary>
public static class SoundBenchmark
{
    public static void Run()
    {
        var samples = Enum.GetValues<GameSound>().Sum(s => SoundRecipes.Make(s).Length);
        SoundBank.Build(1);
        var bank = new List<double>();
        var bare = new List<double>();
        for (var i = 0; i < 15; i++)
        {
            var clock = Stopwatch.StartNew();
            SoundBank.Build((uint)i + 1);
            bank.Add(clock.Elapsed.TotalMilliseconds);
            clock.Restart();
            var seed = (uint)i + 1;
            var buffer = new float[samples];
            for (var k = 0; k < buffer.Length; k++)
            {
                buffer[k] = Synth.NextSigned(ref seed);
            }
            bare.Add(clock.Elapsed.TotalMilliseconds);
        }
        bank.Sort();
        bare.Sort();
        Console.WriteLine($"sounds: {Enum.GetValues<GameSound>().Length} clips, {samples / (double)Synth.SampleRate:0.0} s of audio");
        Console.WriteLine($"made in {bank[bank.Count / 2]:0.0} ms (median of 15; target < 150 ms), bare noise fill {bare[bare.Count / 2]:0.00} ms");
    }
}
