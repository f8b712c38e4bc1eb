using System.Net;
using System.Net.Http;
using System.Text;

namespace Pellory.Engine.Net;

/// <summary>
/// Keeps the reason a server gives in the body of a refused handshake (a 403 that says why), which
/// the WebSocket client drops: at most <see cref="MaxReasonBytes"/> of it, on one line.
/// </summary>
internal sealed class RefusalReasonHandler(HttpMessageHandler inner) : DelegatingHandler(inner)
{
    public const int MaxReasonBytes = 1024;

    /// <summary>The refusal's reason; none when the handshake was not refused or its body said nothing.</summary>
    public string? Reason { get; private set; }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var response = await base.SendAsync(request, cancellationToken).ConfigureAwait(false);
        if (response.StatusCode != HttpStatusCode.SwitchingProtocols && !response.IsSuccessStatusCode)
            Reason = await ReadReasonAsync(response.Content, cancellationToken).ConfigureAwait(false);
        return response;
    }

    private static async Task<string?> ReadReasonAsync(HttpContent content, CancellationToken cancel)
    {
        var buffer = new byte[MaxReasonBytes];
        var read = 0;
        try
        {
            await using var body = await content.ReadAsStreamAsync(cancel).ConfigureAwait(false);
            for (int got; read < buffer.Length && (got = await body.ReadAsync(buffer.AsMemory(read), cancel).ConfigureAwait(false)) > 0;)
                read += got;
        }
        catch (Exception e) when (e is IOException or HttpRequestException or OperationCanceledException)
        {
            // What arrived before the body broke off is still the reason; the handshake fails on its status either way.
        }
        var reason = new StringBuilder(Encoding.UTF8.GetString(buffer, 0, read));
        for (var i = 0; i < reason.Length; i++)
            if (char.IsControl(reason[i])) reason[i] = ' ';
        var line = reason.ToString().Trim();
        return line.Length == 0 ? null : line;
    }
}
