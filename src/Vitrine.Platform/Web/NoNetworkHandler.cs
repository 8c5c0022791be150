namespace Vitrine.Platform.Web;

/// <summary>
/// The transport of a run that is told to be offline (<c>Network:Offline</c>): every request fails at once,
/// before anything leaves the machine, the way a refused connection fails, so that each caller takes its
/// own no-network path.
/// </summary>
internal sealed class NoNetworkHandler : HttpMessageHandler
{
    protected override Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken) =>
        Task.FromException<HttpResponseMessage>(new HttpRequestException(HttpRequestError.ConnectionError, "hors ligne (Network:Offline)"));
}
