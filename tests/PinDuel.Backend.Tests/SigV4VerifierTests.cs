using System.Text;
using PinDuel.Backend.Auth;

namespace PinDuel.Backend.Tests;

/// <summary>The verifier against requests and signatures published by AWS for Signature Version 4.</summary>
public class SigV4VerifierTests
{
    private const string AccessKey = "AKIDEXAMPLE";
    private const string Secret = "wJalrXUtnFEMI/K7MDENG+bPxRfiCYEXAMPLEKEY";

    private sealed class ExampleKey : ICredentialSource
    {
        public CredentialCheck Resolve(string accessKeyId, string? sessionToken, DateTimeOffset now) =>
            accessKeyId == AccessKey ? CredentialCheck.Valid(Secret, "example") : CredentialCheck.Refused(AuthFailure.UnknownKey);
    }

    public sealed record Vector(string Name, string Method, string Path, string Query, string Body, string Date,
        string Service, (string, string)[] Headers, string SignedHeaders, string Signature);

    public static TheoryData<string> Names => new(Vectors.Select(v => v.Name));

    private static readonly Vector[] Vectors =
    [
        // Signature Version 4 test suite, "get-vanilla".
        new("get-vanilla", "GET", "/", "", "", "20150830T123600Z", "service",
            [("Host", "example.amazonaws.com"), ("X-Amz-Date", "20150830T123600Z")], "host;x-amz-date",
            "5fa00fa31553b73ebf1942676e86291e8372ff2a2260956d9b8aae1d763fbf31"),
        // The IAM ListUsers GET request of the signing guide.
        new("iam-list-users-get", "GET", "/", "Action=ListUsers&Version=2010-05-08", "", "20150830T123600Z", "iam",
            [("Host", "iam.amazonaws.com"), ("Content-Type", "application/x-www-form-urlencoded; charset=utf-8"), ("X-Amz-Date", "20150830T123600Z")],
            "content-type;host;x-amz-date", "5d672d79c15b13162d9279b0855cfba6789a8edb4c82c400e06b5924a6f2b5d7"),
        // The older IAM ListUsers POST example, parameters in the body.
        new("iam-list-users-post", "POST", "/", "", "Action=ListUsers&Version=2010-05-08", "20110909T233600Z", "iam",
            [("Host", "iam.amazonaws.com"), ("Content-Type", "application/x-www-form-urlencoded; charset=utf-8"), ("X-Amz-Date", "20110909T233600Z")],
            "content-type;host;x-amz-date", "ced6826de92d2bdeed8f846f0bf508e8559e98e4b0199114b84c54174deb456c"),
    ];

    private static SignedRequest Request(Vector v, string? signature = null, string? body = null, string? authorization = null)
    {
        var headers = v.Headers.ToDictionary(h => h.Item1, h => h.Item2, StringComparer.OrdinalIgnoreCase);
        headers["Authorization"] = authorization ?? $"AWS4-HMAC-SHA256 Credential={AccessKey}/{v.Date[..8]}/us-east-1/{v.Service}/aws4_request, "
            + $"SignedHeaders={v.SignedHeaders}, Signature={signature ?? v.Signature}";
        return new SignedRequest
        {
            Method = v.Method,
            RawPath = v.Path,
            RawQuery = v.Query,
            Header = name => headers.TryGetValue(name, out var value) ? value : null,
            PayloadHash = SigV4.Sha256Hex(Encoding.UTF8.GetBytes(body ?? v.Body)),
        };
    }

    private static DateTimeOffset At(Vector v) =>
        DateTimeOffset.ParseExact(v.Date, "yyyyMMdd'T'HHmmss'Z'", null, System.Globalization.DateTimeStyles.AssumeUniversal);

    [Theory]
    [MemberData(nameof(Names))]
    public void PublishedSignaturesVerifyAndAnyChangeBreaksThem(string name)
    {
        var v = Vectors.Single(x => x.Name == name);
        var verifier = new SigV4Verifier(new ExampleKey(), null, TimeSpan.FromMinutes(5));

        var ok = verifier.Verify(Request(v), At(v));
        Assert.True(ok.Ok, ok.Failure?.Message);
        Assert.Equal("example", ok.IdentityId);

        var flipped = (v.Signature[0] == '0' ? "1" : "0") + v.Signature[1..];
        Assert.Equal("InvalidSignatureException", verifier.Verify(Request(v, signature: flipped), At(v)).Failure?.ErrorType);
        Assert.Equal("InvalidSignatureException", verifier.Verify(Request(v, body: v.Body + "x"), At(v)).Failure?.ErrorType);
        Assert.Equal("InvalidSignatureException", verifier.Verify(Request(v), At(v).AddMinutes(6)).Failure?.ErrorType);
    }

    [Theory]
    [InlineData("", "MissingAuthenticationTokenException")]
    [InlineData("AWS4-HMAC-SHA256 Signature=abc", "IncompleteSignatureException")]
    [InlineData("Basic dXNlcjpwYXNz", "IncompleteSignatureException")]
    [InlineData("AWS4-HMAC-SHA256 Credential=AKIDOTHER/20150830/us-east-1/service/aws4_request, SignedHeaders=host;x-amz-date, Signature=00", "UnrecognizedClientException")]
    [InlineData("AWS4-HMAC-SHA256 Credential=AKIDEXAMPLE/20150830/us-east-1/service/aws4_request, SignedHeaders=x-amz-date, Signature=00", "IncompleteSignatureException")]
    [InlineData("AWS4-HMAC-SHA256 Credential=AKIDEXAMPLE/20150830/us-east-1/service/aws4_request/more, SignedHeaders=host;x-amz-date, Signature=00", "IncompleteSignatureException")]
    [InlineData("AWS4-HMAC-SHA256 Credential=/20150830/us-east-1/service/aws4_request, SignedHeaders=host;x-amz-date, Signature=00", "IncompleteSignatureException")]
    [InlineData("AWS4-HMAC-SHA256 Credential=AKIDEXAMPLE/20150830/us-east-1/service/aws4, SignedHeaders=host;x-amz-date, Signature=00", "IncompleteSignatureException")]
    public void BrokenAuthorizationHeadersAreNamed(string authorization, string errorType)
    {
        var v = Vectors[0];
        var verifier = new SigV4Verifier(new ExampleKey(), null, TimeSpan.FromMinutes(5));
        Assert.Equal(errorType, verifier.Verify(Request(v, authorization: authorization), At(v)).Failure?.ErrorType);
    }

    // One secret signing on two days, and on the second with the first day's key: each day's scope needs its own key.
    [Fact]
    public void ASecretSignsWithTheKeyOfTheDayInItsScope()
    {
        var verifier = new SigV4Verifier(new ExampleKey(), "lambda", TimeSpan.FromMinutes(5));
        var first = DateTimeOffset.Parse("2026-12-24T23:59:58Z", System.Globalization.CultureInfo.InvariantCulture);
        var second = first.AddSeconds(4);
        foreach (var at in new[] { first, second, first })
        {
            var ok = verifier.Verify(Signed(at, Secret, at), at);
            Assert.True(ok.Ok, at + ": " + ok.Failure?.Message);
        }
        var stale = verifier.Verify(Signed(second, Secret, first), second);
        Assert.Equal("InvalidSignatureException", stale.Failure?.ErrorType);
    }

    // A request as the signing client makes it, the signature computed with the key of the day of keyDay.
    private static SignedRequest Signed(DateTimeOffset at, string secret, DateTimeOffset keyDay)
    {
        var body = """{"userId":"u"}"""u8.ToArray();
        using var message = new HttpRequestMessage(HttpMethod.Post, "http://127.0.0.1:7878/2015-03-31/functions/f/invocations?Qualifier=6");
        SigV4Signer.Sign(message, body, AccessKey, secret, null, "ap-south-1", "lambda", at);
        var headers = message.Headers.ToDictionary(h => h.Key, h => string.Join(",", h.Value), StringComparer.OrdinalIgnoreCase);
        headers["Host"] = "127.0.0.1:7878";
        if (keyDay.UtcDateTime.Date != at.UtcDateTime.Date)
        {
            // The same request, its signature made with the other day's key (the scope still names its own day).
            var date = at.UtcDateTime.ToString("yyyyMMdd", System.Globalization.CultureInfo.InvariantCulture);
            var amzDate = headers["X-Amz-Date"];
            var canonical = SigV4.CanonicalRequestHash("POST", "/2015-03-31/functions/f/invocations", "Qualifier=6",
                [("host", "127.0.0.1:7878"), ("x-amz-date", amzDate)], SigV4.Sha256Hex(body));
            var key = SigV4.SigningKey(secret, keyDay.UtcDateTime.ToString("yyyyMMdd", System.Globalization.CultureInfo.InvariantCulture), "ap-south-1", "lambda");
            var signature = SigV4.Signature(key, SigV4.StringToSign(amzDate, $"{date}/ap-south-1/lambda/aws4_request", canonical));
            headers["Authorization"] = $"{SigV4.Algorithm} Credential={AccessKey}/{date}/ap-south-1/lambda/aws4_request, "
                + $"SignedHeaders=host;x-amz-date, Signature={signature}";
        }
        return new SignedRequest
        {
            Method = "POST",
            RawPath = "/2015-03-31/functions/f/invocations",
            RawQuery = "Qualifier=6",
            Header = name => headers.TryGetValue(name, out var value) ? value : null,
            PayloadHash = SigV4.Sha256Hex(body),
        };
    }

    [Fact]
    public void TheCanonicalQueryIsSortedAndStrictlyEncoded() =>
        Assert.Equal("Param1=value%201&Param2=a%2Fb&Param2=a~b", SigV4.CanonicalQuery("?Param2=a~b&Param2=a%2Fb&Param1=value%201"));
}
