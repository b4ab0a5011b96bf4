using System.Collections.Concurrent;
using System.Net;
using System.Text;
using System.Text.Json.Nodes;

namespace PinDuel.Tests.Online;

/// <summary>
/// A small in-process stand-in for the identity and function services, for client tests that need to see or
/// shape single requests. Behaviour of the real back end is tested against the back end itself.
/// </summary>
internal sealed class FakeCloud : HttpMessageHandler
{
    public sealed record Seen(string Method, Uri Uri, Dictionary<string, string> Headers, string Body);

    public ConcurrentQueue<Seen> Requests { get; } = new();

    /// <summary>An invocation held until the test answers it.</summary>
    public sealed record Held(string Function, JsonNode? Payload, TaskCompletionSource<HttpResponseMessage> Reply)
    {
        public void Answer(string envelope) => Reply.SetResult(Json(envelope));

        public void Body(string body) => Answer("{\"body\":" + body + "}");

        public void FailConnection() =>
            Reply.SetException(new HttpRequestException(HttpRequestError.ConnectionError, "refused"));
    }

    /// <summary>When set, invocations wait in <see cref="HeldCalls"/> for the test to answer them.</summary>
    public bool Hold { get; set; }

    public BlockingCollection<Held> HeldCalls { get; } = new();

    public int GetIdCalls;

    public string IdentityId { get; set; } = "ap-south-1:identity-1";

    /// <summary>Answers an invocation: function name, qualifier, payload → response.</summary>
    public Func<string, string, string, HttpResponseMessage> Invoke { get; set; } =
        (_, _, _) => Json("{\"body\":{}}");

    public static HttpResponseMessage Json(string text, HttpStatusCode status = HttpStatusCode.OK) =>
        new(status) { Content = new ByteArrayContent(Encoding.UTF8.GetBytes(text)) };

    [System.Diagnostics.CodeAnalysis.SuppressMessage("Maintainability", "CA1507", Justification = "Cognito's wire keys.")]
    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var body = request.Content is null ? string.Empty : await request.Content.ReadAsStringAsync(cancellationToken);
        var headers = request.Headers.Concat(request.Content?.Headers ?? Enumerable.Empty<KeyValuePair<string, IEnumerable<string>>>())
            .ToDictionary(h => h.Key.ToLowerInvariant(), h => string.Join(",", h.Value));
        Requests.Enqueue(new Seen(request.Method.Method, request.RequestUri!, headers, body));

        if (headers.TryGetValue("x-amz-target", out var target))
        {
            var input = JsonNode.Parse(body)!;
            switch (target)
            {
                case "AWSCognitoIdentityService.GetId":
                    Interlocked.Increment(ref GetIdCalls);
                    return Json(new JsonObject { ["IdentityId"] = IdentityId }.ToJsonString());
                case "AWSCognitoIdentityService.GetCredentialsForIdentity":
                    if ((string?)input["IdentityId"] != IdentityId)
                    {
                        return Json("{\"__type\":\"ResourceNotFoundException\",\"message\":\"no such identity\"}", HttpStatusCode.BadRequest);
                    }

                    return Json("{\"IdentityId\":\"" + IdentityId + "\",\"Credentials\":{\"AccessKeyId\":\"ASIAFAKE\"," +
                        "\"SecretKey\":\"fake-secret\",\"SessionToken\":\"fake-token\",\"Expiration\":" +
                        DateTimeOffset.UtcNow.AddHours(1).ToUnixTimeSeconds() + "}}");
            }
        }

        var path = request.RequestUri!.AbsolutePath;
        const string prefix = "/2015-03-31/functions/";
        if (path.StartsWith(prefix, StringComparison.Ordinal) && path.EndsWith("/invocations", StringComparison.Ordinal))
        {
            var name = Uri.UnescapeDataString(path[prefix.Length..^"/invocations".Length]);
            var query = System.Web.HttpUtility.ParseQueryString(request.RequestUri.Query);
            if (Hold)
            {
                var held = new Held(name, JsonNode.Parse(body), new TaskCompletionSource<HttpResponseMessage>(TaskCreationOptions.RunContinuationsAsynchronously));
                HeldCalls.Add(held, cancellationToken);
                return await held.Reply.Task;
            }

            return Invoke(name, query["Qualifier"] ?? string.Empty, body);
        }

        return Json("{\"message\":\"unknown\"}", HttpStatusCode.NotFound);
    }
}
