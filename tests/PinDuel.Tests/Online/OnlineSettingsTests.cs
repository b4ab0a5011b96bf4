using PinDuel.Online;

namespace PinDuel.Tests.Online;

public sealed class OnlineSettingsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pinduel-settings-").FullName;
    private readonly List<string> _log = [];

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private OnlineSettings Load(string? json, Dictionary<string, string>? env = null)
    {
        var path = Path.Combine(_dir, "online.json");
        if (json is not null)
        {
            File.WriteAllText(path, json);
        }

        return OnlineSettings.Load(path, name => env?.GetValueOrDefault(name), _log.Add);
    }

    [Fact]
    public void ShippedFileGivesTheLocalBackEnd()
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "data", "online.json");
        var s = OnlineSettings.Load(shipped, _ => null, _log.Add);
        Assert.Empty(_log);
        Assert.True(s.Enabled);
        Assert.Equal(new Uri("http://127.0.0.1:7878/"), s.LambdaUri);
        Assert.Equal(new Uri("http://127.0.0.1:7878/"), s.IdentityUri);
        Assert.Equal(("prod", "6", "ap-south-1"), (s.Environment, s.ServerVersion, s.LambdaRegion));
        Assert.Equal((1f, 0.5f), (s.RemoteTick, s.LocalTick));
    }

    [Fact]
    public void EnvironmentOverridesTheFile()
    {
        var s = Load("{\"environment\":\"dev\",\"serverVersion\":\"7\",\"lambdaEndpoint\":\"\",\"lambdaRegion\":\"eu-west-1\"}",
            new() { ["PINDUEL_BACKEND_URL"] = "http://localhost:9000/base", ["PINDUEL_STAGE"] = "test" });
        Assert.Equal("test", s.Environment);
        Assert.Equal("7", s.ServerVersion);
        Assert.Equal(new Uri("http://localhost:9000/base/"), s.LambdaUri);
        Assert.True(s.Enabled);

        var aws = Load("{\"lambdaEndpoint\":\"\",\"identityEndpoint\":\"\",\"lambdaRegion\":\"eu-west-1\"}");
        Assert.Equal(new Uri("https://lambda.eu-west-1.amazonaws.com/"), aws.LambdaUri);
        Assert.Equal(new Uri("https://cognito-identity.ap-south-1.amazonaws.com/"), aws.IdentityUri);

        Assert.False(Load(null, new() { ["PINDUEL_ONLINE"] = "off" }).Enabled);
    }

    [Theory]
    [InlineData("{\"lambdaEndpoint\":\"http://192.168.1.20:7878\"}")]
    [InlineData("{\"identityEndpoint\":\"ftp://127.0.0.1\"}")]
    public void UnsafeOrUnusableEndpointsSwitchOnlinePlayOff(string json)
    {
        Assert.False(Load(json).Enabled);
        Assert.Contains(_log, line => line.StartsWith("Online play switched off", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[]")]
    public void CorruptFileGivesTheBuiltInValues(string json)
    {
        var s = Load(json);
        Assert.Equal(new OnlineSettings(), s);
        Assert.Single(_log);
    }
}
