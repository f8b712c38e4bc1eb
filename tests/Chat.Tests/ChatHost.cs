using Microsoft.Extensions.Time.Testing;
using Pellory.DevServices;
using Pellory.Engine;
using Pellory.Engine.Log;
using Pellory.Engine.Profanity;
using Vantor.Auth;
using Vantor.Chat.Feature;

namespace Vantor.Chat.Tests;

/// <summary>
/// One test's client side: a headless engine on the test's thread with a fake clock, a log sink of
/// the test's own lines, and the chat's process-wide state reset before and after. The test stays
/// synchronous and drives the frames through <see cref="RunUntil"/>.
/// </summary>
internal sealed class ChatHost : IDisposable
{
    public const string AppId = "1234";

    public static readonly DateTimeOffset Start = new(2026, 12, 26, 2, 51, 41, TimeSpan.Zero);

    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    public ChatHost(DevServer? server = null)
    {
        ResetProcessState();
        Server = server;
        Clock = new FakeTimeProvider(Start);
        Engine = GameEngine.CreateHeadless(Clock);
        Log = new MemoryLogSink(currentFlowOnly: true);
    }

    public DevServer? Server { get; }

    public FakeTimeProvider Clock { get; }

    public GameEngine Engine { get; }

    public MemoryLogSink Log { get; }

    /// <summary>Sets the facade's values as a signed-in <paramref name="uid"/> and creates an unconnected guild chat.</summary>
    public ChatImpl Create(long uid, string channel, string nickname = "달빛", string? token = null)
    {
        var server = Server ?? throw new InvalidOperationException("This host has no server.");
        VntChat.SetUID(uid);
        VntChat.SetToken(token ?? server.Auth.IssueToken(uid));
        VntChat.SetAppId(AppId);
        VntChat.SetGuildWebSocketUrl(server.ChatGuildUrl);
        return Assert.IsType<ChatImpl>(VntChat.CreateGuildChat(nickname, channel));
    }

    /// <summary>
    /// Creates a guild chat, connects it and waits until the socket is open and the reply to its
    /// enter request has arrived, so no later message can also come back in that reply.
    /// </summary>
    public ChatImpl Open(long uid, string channel, string nickname = "달빛")
    {
        var chat = Create(uid, channel, nickname);
        var replies = EnterReplies();
        chat.Connect();
        RunUntil(() => chat.SocketState == EnumChatSocketState.OPEN && EnterReplies() > replies);
        return chat;
    }

    private int EnterReplies() =>
        Log.Messages(LogLevel.Information).Count(m => m.Contains("""OnMessageText! {"action":"enter",""", StringComparison.Ordinal));

    public void RunUntil(Func<bool> condition) => Engine.RunUntil(condition, timeout: Patience);

    public T Await<T>(Task<T> task) => Engine.RunUntilComplete(task, timeout: Patience);

    public void Await(Task task) => Engine.RunUntilComplete(task, timeout: Patience);

    public bool OnMainThread => Engine.Loop.IsMainThread;

    public void Dispose()
    {
        Engine.Dispose();
        Log.Dispose();
        ResetProcessState();
    }

    /// <summary>Back to the state of a fresh process: no filters, English, no account values, not subscribed to auth.</summary>
    private static void ResetProcessState()
    {
        ProfanityManager.ClearInstance();
        BadWordFilter.Reset();
        VntAuth.OnAuth -= VntChatAuthEvent.OnAuth;
        VntAuth.OnAuthClear -= VntChatAuthEvent.OnAuthClear;
        VntAuth.OnUID -= VntChatAuthEvent.OnUID;
        VntAuth.ReloadDomain();
        VntChat.SetUID(0);
        VntChat.SetToken(null);
        VntChat.SetAppId(null);
        VntChat.SetGuildWebSocketUrl(null);
    }
}
