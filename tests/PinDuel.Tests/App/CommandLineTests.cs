using System.Diagnostics;
using PinDuel.App;
using PinDuel.Profile;
using PinDuel.Tests.Online;
using PinDuel.Tests.Profile;

namespace PinDuel.Tests.App;

/// <summary>The game's executable given what a user may mistype: one clear line and the documented exit status.</summary>
[Collection(ChildProcessTests.CommandLine)]
public class CommandLineTests
{
    private static async Task<(int Code, string Err)> RunAsync(IEnumerable<string> args, bool display = true, string? displayName = null)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(GameProcess.FindGame());
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }
        if (displayName is not null)
        {
            start.Environment["DISPLAY"] = displayName;
        }
        if (!display)
        {
            start.Environment.Remove("DISPLAY");
            start.Environment.Remove("WAYLAND_DISPLAY");
        }
        using var process = Process.Start(start)!;
        var err = process.StandardError.ReadToEndAsync();
        _ = await process.StandardOutput.ReadToEndAsync();
        try
        {
            await process.WaitForExitAsync().WaitAsync(TimeSpan.FromSeconds(60));
        }
        catch (TimeoutException)
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not end: " + string.Join(' ', args));
        }
        return (process.ExitCode, await err);
    }

    public static TheoryData<string, int, string> BadDataFolders()
    {
        var file = Path.GetTempFileName();
        return new()
        {
            { "", ExitCodes.DataDirUnusable, "empty" },
            { file, ExitCodes.DataDirUnusable, "Cannot use the data folder" },
            { Path.Combine(file, "below"), ExitCodes.DataDirUnusable, "Cannot use the data folder" },
            { "/dev/null", ExitCodes.DataDirUnusable, "Cannot use the data folder" },
            { "/tmp/" + new string('d', 5000), ExitCodes.DataDirUnusable, "Cannot use the data folder" },
        };
    }

    [Theory]
    [MemberData(nameof(BadDataFolders))]
    public async Task An_unusable_data_folder_is_named_without_a_stack_trace(string folder, int code, string message)
    {
        var (exit, err) = await RunAsync(["--headless", "--frames", "1", "--data-dir", folder]);

        Assert.True(exit == code, $"exit {exit}: {err}");
        Assert.Contains(message, err, StringComparison.Ordinal);
        Assert.DoesNotContain("   at ", err, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_backend_that_is_not_an_address_is_refused_at_once()
    {
        var (exit, err) = await RunAsync(["play", "--headless", "--online", "--backend", "not a url"]);

        Assert.True(exit == ExitCodes.Usage, $"exit {exit}: {err}");
        Assert.Contains("--backend needs an http:// or https:// address", err, StringComparison.Ordinal);
    }

    [DisplayFact]
    public async Task A_display_that_comes_up_after_the_game_starts_still_gets_the_window()
    {
        using var folder = new TempFolder();
        var shot = Path.Combine(folder.Path, "late.png");
        var name = $":{400 + Random.Shared.Next(500)}";
        var game = RunAsync(["--frames", "3", "--screenshot", shot, "--data-dir", folder.Path], displayName: name);
        // The game needs more than this to reach its window; the display arrives while it is already trying.
        await Task.Delay(TimeSpan.FromSeconds(1.2));
        using var xvfb = Process.Start(new ProcessStartInfo("Xvfb", [name, "-screen", "0", "1280x1024x24", "-nolisten", "tcp"])
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        })!;
        try
        {
            var (exit, err) = await game;

            Assert.True(exit == 0, $"exit {exit}: {err}");
            Assert.True(File.Exists(shot), "no screenshot: " + err);
        }
        finally
        {
            xvfb.Kill();
        }
    }

    [Fact]
    public async Task A_display_that_never_answers_is_named_without_a_crash()
    {
        using var folder = new TempFolder();
        var name = $":{900 + Random.Shared.Next(90)}";
        var (exit, err) = await RunAsync(["--frames", "1", "--data-dir", folder.Path], displayName: name);

        Assert.True(exit == ExitCodes.NoDisplay, $"exit {exit}: {err}");
        Assert.Contains($"the display {name} does not answer", err, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_window_without_a_display_says_to_use_headless()
    {
        using var folder = new TempFolder();
        var (exit, err) = await RunAsync(["--frames", "1", "--data-dir", folder.Path], display: false);

        Assert.True(exit == ExitCodes.NoDisplay, $"exit {exit}: {err}");
        Assert.Contains("Use --headless", err, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Play_without_the_coins_for_the_entry_fee_says_so_and_fails()
    {
        using var folder = new TempFolder();
        var broke = PlayerData.CreateReset();
        broke.tutorialStep = 2;
        broke.softCurrency = 0;
        broke.GDPRWasAccepted = true;
        Assert.True(new Persistence(folder.Path, () => broke).Save());

        var (exit, err) = await RunAsync(["play", "--headless", "--data-dir", folder.Path]);

        Assert.True(exit == ExitCodes.NoMatch, $"exit {exit}: {err}");
        Assert.Contains("pinduel: ", err, StringComparison.Ordinal);
    }
}
