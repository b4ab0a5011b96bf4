using System.Net;
using System.Text.Json;

namespace PinDuel.Backend.Tests;

/// <summary>One answer of the Invoke API as a device sees it.</summary>
public sealed record Invocation(HttpStatusCode Status, JsonElement Payload, string? FunctionError, HttpResponseMessage Response)
{
    public JsonElement Body => Payload.GetProperty("body");

    public bool Failed => FunctionError is not null;

    public string ErrorType => Payload.GetProperty("errorType").GetString()!;

    public string ErrorMessage => Payload.GetProperty("errorMessage").GetString()!;

    public string? ServiceErrorType => Response.Headers.TryGetValues("x-amzn-ErrorType", out var v) ? v.First() : null;

    /// <summary>Asserts success and gives the result body.</summary>
    public JsonElement Ok()
    {
        Assert.True(Status == HttpStatusCode.OK && FunctionError is null,
            $"expected success, got {(int)Status} {FunctionError} {Payload}");
        return Body;
    }

    /// <summary>Asserts a refusal of the function (Lambda's error shape) of the given type.</summary>
    public string Refused(string errorType)
    {
        Assert.True(Status == HttpStatusCode.OK && FunctionError == "Unhandled", $"expected a function error, got {(int)Status} {Payload}");
        Assert.Equal(errorType, ErrorType);
        Assert.Equal(JsonValueKind.Array, Payload.GetProperty("stackTrace").ValueKind);
        return ErrorMessage;
    }
}
