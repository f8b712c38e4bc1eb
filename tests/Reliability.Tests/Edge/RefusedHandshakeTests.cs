/*
 * Points the guild chat client at a raw HTTP server that answers its WebSocket handshake with
 * status 403 and a body of over 100,000 characters, holding an issued token and line breaks. The
 * test connects, runs frames until the close event has come, then picks the reason out of the one
 * error text to check its masking and length.
 */
using Pellory.Engine.Log;
using Pellory.Reliability.Tests.Support;
using Vantor.Chat;
using Vantor.Chat.Feature;
using Vantor.Network.Feature;

namespace Pellory.Reliability.Tests.Edge;

/// <summary>A chat server that refuses the handshake and says why, at length and with a token in its reason.</summary>
public sealed class RefusedHandshakeTests
{
    [Fact]
    public async Task TheReasonOfARefusalReachesTheErrorBoundedOnOneLineAndMasked()
    {
        await using var rig = await ServiceRig.StartAsync();
        var leaked = rig.Server.Auth.IssueToken(5);
        var body = "not a member of guild 7; try with " + leaked + "\r\nX-Injected: 1\n" + new string('b', 100_000);
        await using var server = new RawHttpServer(_ => RawReply.Text(403, body, "Content-Type: text/plain; charset=utf-8"));
        rig.SignIn(1123);
        // Dropping the first four characters swaps only the scheme: a URL that starts "http:" now
        // starts "ws:", with host and port kept.
        VntChat.SetGuildWebSocketUrl("ws" + server.Url["http".Length..] + "/chat/guild");
        var chat = (ChatImpl)VntChat.CreateGuildChat("달빛", "refused-1")!;
        List<string> errors = [];
        List<bool> closes = [];
        chat.OnSocketError += errors.Add;
        chat.OnClose += closes.Add;

        chat.Connect();
        rig.RunUntil(() => closes.Count == 1);

        var error = Assert.Single(errors);
        Assert.Contains("'403'", error, StringComparison.Ordinal);
        var reason = error[(error.IndexOf(" Reason: ", StringComparison.Ordinal) + " Reason: ".Length)..];
        // Each control character became one space: "\r\n" gives the two before X-Injected, the
        // later "\n" the one before the b's.
        Assert.StartsWith($"not a member of guild 7; try with {SecretMask.Mask}  X-Injected: 1 bbb", reason, StringComparison.Ordinal);
        Assert.InRange(reason.Length, 900, 1024);
        Assert.DoesNotContain(error, char.IsControl);
        Assert.True(rig.Log.Contains("[Chat] 'refused-1' Error! " + error, LogLevel.Information));
        Assert.Equal([false], closes);
        Assert.Single(server.Received);
    }
}
