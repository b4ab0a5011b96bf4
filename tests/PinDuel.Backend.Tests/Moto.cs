using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace PinDuel.Backend.Tests;

/// <summary>
/// The DynamoDB stand-in for the tests: the server named by PINDUEL_TEST_DYNAMODB_URL (the test script starts
/// one), or else a moto server of our own on a free port, stopped when the test process ends.
/// </summary>
public static class Moto
{
    private static readonly Lazy<Task<string>> Url = new(StartAsync);

    public static Task<string> UrlAsync() => Url.Value;

    private static async Task<string> StartAsync()
    {
        if (Environment.GetEnvironmentVariable("PINDUEL_TEST_DYNAMODB_URL") is { Length: > 0 } given)
        {
            return given;
        }
        var port = FreePort();
        Process process;
        try
        {
            process = Process.Start(new ProcessStartInfo("python3", $"-m moto.server -H 127.0.0.1 -p {port}")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            })!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException(
                "The DynamoDB store tests need moto's server: install python3 and moto[server], or set PINDUEL_TEST_DYNAMODB_URL.", e);
        }
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                process.Kill();
            }
            catch (InvalidOperationException)
            {
            }
        };
        var url = $"http://127.0.0.1:{port}";
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(2) };
        for (var i = 0; i < 100; i++)
        {
            if (process.HasExited)
            {
                throw new InvalidOperationException(
                    "moto's server did not start (is moto[server] installed for python3?); or set PINDUEL_TEST_DYNAMODB_URL.");
            }
            try
            {
                using var response = await http.GetAsync(url + "/moto-api/");
                return url;
            }
            catch (HttpRequestException)
            {
                await Task.Delay(200);
            }
        }
        throw new InvalidOperationException("moto's server did not answer within 20 s.");
    }

    public static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
