using System.Net;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Amazon.Runtime;
using PinDuel.Engine;

namespace PinDuel.Online;

/// <summary>
/// Temporary credentials of an unauthenticated identity of an identity pool, fetched with the identity
/// service's JSON API (GetId, then GetCredentialsForIdentity; both calls are unsigned). The identity id is
/// kept in a file so the same player keeps the same identity across runs.
/// </summary>
internal sealed class AnonymousIdentity
{
    private const string ContentType = "application/x-amz-json-1.1";

    private readonly HttpClient _http;
    private readonly Uri _endpoint;
    private readonly string _identityPoolId;
    private readonly string? _cacheFile;
    private string? _identityId;

    public AnonymousIdentity(HttpClient http, Uri endpoint, string identityPoolId, string? cacheFile)
    {
        _http = http;
        _endpoint = endpoint;
        _identityPoolId = identityPoolId;
        _cacheFile = cacheFile;
    }

    public sealed record Grant(ImmutableCredentials Credentials, DateTime ExpiresUtc, string IdentityId);

    public async Task<Grant> GetCredentialsAsync(CancellationToken cancel)
    {
        _identityId ??= ReadCache();
        if (_identityId is not null)
        {
            try
            {
                return await ForIdentityAsync(_identityId, cancel).ConfigureAwait(false);
            }
            catch (ServiceFailure failure) when (failure.ErrorType is "ResourceNotFoundException" or "NotAuthorizedException")
            {
                // The service no longer knows the kept identity (a new pool or a wiped back end): start afresh.
                _identityId = null;
            }
        }

        var answer = await CallAsync("GetId", new JsonObject { ["IdentityPoolId"] = _identityPoolId }, cancel).ConfigureAwait(false);
        _identityId = answer.ReadText("IdentityId") ?? throw new ServiceFailure("InvalidResponse", "GetId answered no IdentityId");
        WriteCache(_identityId);
        return await ForIdentityAsync(_identityId, cancel).ConfigureAwait(false);
    }

    private async Task<Grant> ForIdentityAsync(string identityId, CancellationToken cancel)
    {
        var answer = await CallAsync("GetCredentialsForIdentity", new JsonObject { ["IdentityId"] = identityId }, cancel).ConfigureAwait(false);
        var c = answer.Member("Credentials");
        var accessKey = c.ReadText("AccessKeyId");
        var secret = c.ReadText("SecretKey");
        var token = c.ReadText("SessionToken");
        if (accessKey is null || secret is null || token is null)
        {
            throw new ServiceFailure("InvalidResponse", "GetCredentialsForIdentity answered no credentials");
        }

        var expires = c.ReadDouble("Expiration") is > 0 and var seconds
            ? DateTime.UnixEpoch.AddSeconds(Math.Min(seconds, 253402300799))
            : DateTime.UtcNow.AddHours(1);
        return new Grant(new ImmutableCredentials(accessKey, secret, token), expires, identityId);
    }

    private async Task<JsonNode?> CallAsync(string operation, JsonObject body, CancellationToken cancel)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, _endpoint);
        request.Headers.TryAddWithoutValidation("X-Amz-Target", "AWSCognitoIdentityService." + operation);
        request.Content = new StringContent(body.ToJsonString(), Encoding.UTF8);
        request.Content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue(ContentType);
        using var response = await _http.SendAsync(request, cancel).ConfigureAwait(false);
        var text = await response.Content.ReadAsStringAsync(cancel).ConfigureAwait(false);
        JsonNode? answer;
        try
        {
            answer = text.Length == 0 ? null : JsonNode.Parse(text);
        }
        catch (JsonException)
        {
            answer = null;
        }

        if (response.StatusCode != HttpStatusCode.OK)
        {
            throw ServiceFailure.FromAnswer(response, answer, operation);
        }

        return answer ?? throw new ServiceFailure("InvalidResponse", operation + " answered no JSON");
    }

    private string? ReadCache()
    {
        if (_cacheFile is null || !File.Exists(_cacheFile))
        {
            return null;
        }

        try
        {
            Engine.Application.RestrictToOwner(_cacheFile);
            var id = File.ReadAllText(_cacheFile).Trim();
            return id.Length is > 0 and <= 128 ? id : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Info("Cannot read the kept cloud identity, asking for a new one: " + ex.Message);
            return null;
        }
    }

    private void WriteCache(string identityId)
    {
        if (_cacheFile is null)
        {
            return;
        }

        try
        {
            var dir = Path.GetDirectoryName(_cacheFile);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            // Whoever holds the identity id can act as this player: readable by the owner only.
            var temp = _cacheFile + ".tmp";
            Engine.Application.WritePrivateFile(temp, identityId);
            File.Move(temp, _cacheFile, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Not fatal: the next run asks for a new identity.
            Log.Info("Cannot keep the cloud identity for the next run: " + ex.Message);
        }
    }
}
