namespace PinDuel.Backend.Tests;

/// <summary>
/// The DynamoDB stand-in for the store tests: the moto server named by PINDUEL_TEST_DYNAMODB_URL, which
/// scripts/test.sh starts. Without it those tests are skipped, so a plain `dotnet test` stays green.
/// </summary>
public static class Moto
{
    public const string Variable = "PINDUEL_TEST_DYNAMODB_URL";

    public static string? Url => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } url ? url : null;

    /// <summary>A client of the stand-in that hands it one request at a time (see <see cref="OneRequestAtATime"/>).</summary>
    public static Amazon.DynamoDBv2.AmazonDynamoDBClient Client(string url) => new(
        new Amazon.Runtime.BasicAWSCredentials("local", "local"),
        new Amazon.DynamoDBv2.AmazonDynamoDBConfig
        {
            ServiceURL = url,
            AuthenticationRegion = "us-east-1",
            HttpClientFactory = new OneRequestAtATime(),
        });
}
