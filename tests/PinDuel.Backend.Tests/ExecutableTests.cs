using System.Diagnostics;
using System.Text;

namespace PinDuel.Backend.Tests;

/// <summary>The built pinduel-backend as a process: its command line, boto3 against it, and a clean stop on SIGTERM.</summary>
public class ExecutableTests
{
    private static readonly string Dll = Path.Combine(AppContext.BaseDirectory, "pinduel-backend.dll");

    private static ProcessStartInfo Backend(params string[] args)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Dll);
        foreach (var arg in args)
        {
            info.ArgumentList.Add(arg);
        }
        return info;
    }

    [Theory]
    [InlineData("--help", 0, "--urls URL")]
    [InlineData("--bogus", 2, "Unknown option --bogus")]
    [InlineData("--store=redis", 2, "--store must be sqlite or dynamodb")]
    public async Task TheCommandLineExplainsItself(string arg, int exitCode, string text)
    {
        using var process = Process.Start(Backend(arg))!;
        var output = await process.StandardOutput.ReadToEndAsync() + await process.StandardError.ReadToEndAsync();
        await process.WaitForExitAsync();
        Assert.Equal(exitCode, process.ExitCode);
        Assert.Contains(text, output);
    }

    [Fact]
    public async Task Boto3GetsAnIdentityAndPlaysEveryFunctionThenTheHostStopsCleanlyOnSigterm()
    {
        var dataDir = Directory.CreateTempSubdirectory("pinduel-backend-exe-").FullName;
        using var process = Process.Start(Backend("--urls", "http://127.0.0.1:0", "--data-dir", dataDir))!;
        var output = new StringBuilder();
        try
        {
            var first = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
            Assert.NotNull(first);
            Assert.StartsWith("pinduel-backend listening on http://127.0.0.1:", first);
            var url = first.Split(' ')[3];
            var reading = Task.Run(async () =>
            {
                while (await process.StandardOutput.ReadLineAsync() is { } line)
                {
                    lock (output)
                    {
                        output.AppendLine(line);
                    }
                }
            });

            var script = Process.Start(new ProcessStartInfo("python3")
            {
                ArgumentList = { Path.Combine(AppContext.BaseDirectory, "boto3_end_to_end.py"), url },
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            })!;
            var stdout = script.StandardOutput.ReadToEndAsync();
            var stderr = script.StandardError.ReadToEndAsync();
            await script.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(120));
            Assert.True(script.ExitCode == 0, await stdout + await stderr);
            Assert.Contains("boto3 end to end: ok", await stdout);

            using (var kill = Process.Start("kill", ["-TERM", process.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            {
                await kill.WaitForExitAsync();
            }
            await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(30));
            await reading;
            Assert.Equal(0, process.ExitCode);
            var log = output.ToString();
            Assert.Contains(" getEvent user=boto-host AccessDeniedException ", log);
            Assert.Contains(" cancelMatch user=boto-guest ok ", log);
            Assert.EndsWith("pinduel-backend stopped", log.TrimEnd());
            Assert.True(File.Exists(Path.Combine(dataDir, "pinduel-backend.db")));
        }
        finally
        {
            if (!process.HasExited)
            {
                process.Kill();
            }
            Directory.Delete(dataDir, recursive: true);
        }
    }
}
