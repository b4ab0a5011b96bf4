using PinDuel.Backend.Hosting;

namespace PinDuel.Backend;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        var options = BackendOptions.Parse(args, Environment.GetEnvironmentVariable, out var help, out var error);
        if (help)
        {
            Console.Out.WriteLine(BackendOptions.Help);
            return 0;
        }
        if (error is not null)
        {
            Console.Error.WriteLine("pinduel-backend: " + error);
            return 2;
        }
        BackendHost host;
        try
        {
            host = await BackendHost.StartAsync(options);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or UnauthorizedAccessException
            or Amazon.Runtime.AmazonServiceException or Amazon.Runtime.AmazonClientException or Microsoft.Data.Sqlite.SqliteException)
        {
            Console.Error.WriteLine("pinduel-backend: cannot start: " + e.Message);
            return 1;
        }
        await using (host)
        {
            var where = options.Store == "dynamodb" ? $"DynamoDB table {options.DynamoDbTable}" : options.DataDir;
            Console.Out.WriteLine($"pinduel-backend listening on {host.BaseAddress.ToString().TrimEnd('/')} "
                + $"(stage {options.Stage}, version {options.Version}, store {where})");
            await host.WaitForShutdownAsync();
            Console.Out.WriteLine("pinduel-backend stopped");
        }
        return 0;
    }
}
