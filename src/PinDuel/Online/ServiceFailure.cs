using System.Net;
using System.Text.Json.Nodes;

namespace PinDuel.Online;

/// <summary>A service answered with an error of its own (not a connection failure).</summary>
internal sealed class ServiceFailure : Exception
{
    public ServiceFailure(string errorType, string message, HttpStatusCode? status = null)
        : base(message)
    {
        ErrorType = errorType;
        Status = status;
    }

    public string ErrorType { get; }

    public HttpStatusCode? Status { get; }

    public string Text => Message.Length == 0 ? ErrorType : ErrorType + ": " + Message;

    public static ServiceFailure FromAnswer(HttpResponseMessage response, JsonNode? answer, string operation)
    {
        var type = response.Headers.TryGetValues("x-amzn-ErrorType", out var values) ? values.FirstOrDefault() : null;
        // Either the header or the body's "__type" names the error, possibly as "Type:extra" or "prefix#Type".
        type ??= answer.ReadText("__type");
        if (type is not null)
        {
            type = type.Split(':')[0];
            type = type[(type.LastIndexOf('#') + 1)..];
        }

        var message = answer.ReadText("message") ?? answer.ReadText("Message") ?? string.Empty;
        return new ServiceFailure(
            string.IsNullOrEmpty(type) ? "HTTP" + (int)response.StatusCode : type,
            message.Length == 0 ? operation + " failed" : message,
            response.StatusCode);
    }
}
