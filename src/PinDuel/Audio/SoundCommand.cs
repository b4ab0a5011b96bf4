using PinDuel.Engine;

namespace PinDuel.Audio;

/// <summary>
/// <c>pinduel sound list</c> and <c>pinduel sound render NAME OUT.wav</c>: the game's sounds written to a file, to
/// listen to them without playing. "strike" renders the whole strike sequence as a match plays it.
/// </summary>
public static class SoundCommand
{
    public const string Usage = """
        Usage: pinduel sound list
               pinduel sound render NAME OUT.wav

        NAME is one of the sounds from "list", or "strike" / "spare" / "gutter" for a whole throw as heard in a match.
        """;

    public static int Run(string[] args)
    {
        if (args.Length == 0 || args[0] is "--help" or "-h")
        {
            Console.WriteLine(Usage);
            return args.Length == 0 ? 64 : 0;
        }
        switch (args[0])
        {
            case "list":
                foreach (var name in SoundScenes.Names)
                {
                    Console.WriteLine(name);
                }
                foreach (var sound in Enum.GetValues<GameSound>())
                {
                    Console.WriteLine(sound.ToString().ToLowerInvariant());
                }
                return 0;
            case "render" when args.Length == 3:
                var samples = SoundScenes.Render(args[1]);
                if (samples is null)
                {
                    Console.Error.WriteLine($"No sound named \"{args[1]}\" (see pinduel sound list).");
                    return 64;
                }
                try
                {
                    File.WriteAllBytes(args[2], WavFile.Encode(samples, Synth.SampleRate, 2));
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
                {
                    Console.Error.WriteLine($"Cannot write {args[2]}: {e.Message}");
                    return 73;
                }
                Console.WriteLine($"{args[2]}: {samples.Length / 2 / (double)Synth.SampleRate:0.00} s, stereo, {Synth.SampleRate} Hz");
                return 0;
            default:
                Console.Error.WriteLine(Usage);
                return 64;
        }
    }
}
