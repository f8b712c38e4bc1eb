using System.Diagnostics;
using System.Globalization;
using Pellory.Engine.Log;
using Pellory.Engine.Net;
using Pellory.Reliability.Tests.Support;
using Vantor.Chat;

namespace Pellory.Reliability.Tests.Chat;

/// <summary>A peer that floods an open guild chat while the main thread runs no frame.</summary>
public sealed class StalledMainThreadTests
{
    private const string Channel = "flood-4";
    private const int Messages = 300;

    /// <summary>Each frame's size, just under the socket's message limit.</summary>
    private const int FrameBytes = WebSocketTransport.MaxMessageBytes - 64;

    private const long HeldMemoryBound = 64 * 1024 * 1024;

    [Fact]
    public async Task AFloodWhileNoFrameRunsIsHeldBackAtTheSocketAndArrivesWholeAndInOrderOnceFramesRun()
    {
        await using var rig = await ServiceRig.StartAsync(openChannels: [Channel]);
        rig.SignIn(4004);
        var chat = VntChat.CreateGuildChat("달빛", Channel)!;
        List<int> got = [];
        var whole = true;
        chat.OnMessage += m =>
        {
            var colon = m.message.IndexOf(':', StringComparison.Ordinal);
            got.Add(int.Parse(m.message.AsSpan(0, colon), CultureInfo.InvariantCulture));
            whole &= m.message.Length == MessageText(got[^1]).Length;
        };
        chat.Connect();
        rig.RunUntil(() => chat.SocketState == EnumChatSocketState.OPEN && rig.Log.Contains("OnMessageText! {\"action\":\"enter\","));
        var before = GC.GetTotalMemory(forceFullCollection: true);

        var sent = 0;
        var flood = Task.Run(async () =>
        {
            for (var i = 0; i < Messages; i++)
            {
                await rig.Server.Chat.SendRawFrameAsync(Frame(i), Channel);
                Interlocked.Increment(ref sent);
            }
        });
        WaitUntilHeldBack(flood, () => Volatile.Read(ref sent));
        var held = GC.GetTotalMemory(forceFullCollection: true);

        // The socket stopped reading once a few megabytes waited for the main thread; TCP held the rest back.
        Assert.False(flood.IsCompleted, $"All {Messages} frames of {FrameBytes} bytes were taken in while no frame ran.");
        Assert.InRange(rig.Engine.Loop.PendingCount, 1, WebSocketSettings.DefaultMaxQueuedBytes / FrameBytes);
        Assert.True(held - before < HeldMemoryBound, $"{(held - before) / (1024 * 1024)} MiB more held while the main thread stalled.");

        rig.RunUntil(() => got.Count == Messages);
        rig.Wait(flood);
        Assert.Equal(Enumerable.Range(0, Messages), got);
        Assert.True(whole);
        Assert.Equal(EnumChatSocketState.OPEN, chat.SocketState);
        Assert.Empty(rig.Log.Messages(LogLevel.Exception));
        Assert.Empty(rig.Log.Messages(LogLevel.Error));
    }

    /// <summary>
    /// Waits, running no frame, until the flood has ended or has made no progress for a second: the
    /// sender is then held back by TCP, or the client took in everything.
    /// </summary>
    private static void WaitUntilHeldBack(Task flood, Func<int> progress)
    {
        var waited = Stopwatch.StartNew();
        var still = Stopwatch.StartNew();
        var last = progress();
        while (!flood.IsCompleted && still.Elapsed < TimeSpan.FromSeconds(1))
        {
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(30), "The flood neither ended nor stopped.");
            Thread.Sleep(20);
            var now = progress();
            if (now == last) continue;
            last = now;
            still.Restart();
        }
    }

    private static string Frame(int i)
    {
        var frame = Frame(i, MessageText(i));
        Assert.Equal(FrameBytes, frame.Length);
        return frame;
    }

    private static string MessageText(int i)
    {
        var head = string.Create(CultureInfo.InvariantCulture, $"{i}:");
        return head + new string('x', FrameBytes - Frame(i, "").Length - head.Length);
    }

    private static string Frame(int i, string text) =>
        $$$"""{"action":"received","timestamp":{{{i}}},"uid":7,"name":"flood","message_type":1,"message":"{{{text}}}","extra_param":{}}""";
}
