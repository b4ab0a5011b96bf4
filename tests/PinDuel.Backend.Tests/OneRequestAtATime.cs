using Amazon.Runtime;

namespace PinDuel.Backend.Tests;

/// <summary>
/// Hands moto one request at a time. DynamoDB applies each request atomically; moto checks conditions and
/// writes without a lock, so two concurrent conditional writes can both win there. Serialising the requests
/// gives the store exactly DynamoDB's guarantee, and its own operations still interleave request by request.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "Lives as long as the test that made it.")]
public sealed class OneRequestAtATime : HttpClientFactory
{
    private readonly SemaphoreSlim _gate = new(1, 1);

    public override HttpClient CreateHttpClient(IClientConfig clientConfig) => new(new Gate(_gate, new SocketsHttpHandler()));

    public override bool UseSDKHttpClientCaching(IClientConfig clientConfig) => true;

    private sealed class Gate(SemaphoreSlim gate, HttpMessageHandler inner) : DelegatingHandler(inner)
    {
        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
        {
            await gate.WaitAsync(cancellationToken);
            try
            {
                var response = await base.SendAsync(request, cancellationToken);
                await response.Content.LoadIntoBufferAsync(cancellationToken);
                return response;
            }
            finally
            {
                gate.Release();
            }
        }
    }
}
