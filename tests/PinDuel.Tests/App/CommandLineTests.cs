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
    private static async Task<(int Code, string Err)> RunAsync(IEnumerable<string> args, bool display = true)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(GameProcess.FindGame());
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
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
