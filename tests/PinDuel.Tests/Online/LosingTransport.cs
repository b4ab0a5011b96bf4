namespace PinDuel.Tests.Online;

/// <summary>The network under a client: delivers every request, and can lose the answer of the next one to a function.</summary>
internal sealed class LosingTransport() : DelegatingHandler(new SocketsHttpHandler())
{
    private string? _loseAnswerOf;

    public int Lost { get; private set; }

    public void LoseNextAnswerOf(string function) => _loseAnswerOf = function;

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var response = await base.SendAsync(request, cancellationToken);
        var function = _loseAnswerOf;
        if (function is not null && request.RequestUri!.AbsolutePath.Contains("-" + function + "/", StringComparison.Ordinal))
        {
            _loseAnswerOf = null;
            Lost++;
            response.Dispose();
            throw new TaskCanceledException("answer lost");
        }

        return response;
    }
}
