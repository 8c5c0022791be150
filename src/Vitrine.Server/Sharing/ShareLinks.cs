using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Vitrine.Server.Options;

namespace Vitrine.Server.Sharing;

/// <summary>The public address of a share's page: under Share:LinkBase, else under the address the server listens on.</summary>
internal sealed class ShareLinks(MailOptions options, IServer server)
{
    public const string PagePath = "partage/";

    private Uri Base => options.LinkBase
        ?? new Uri(server.Features.Get<IServerAddressesFeature>()!.Addresses.First().TrimEnd('/') + "/");

    public Uri Page(string token) => new(Base, PagePath + token);
}
