/*
 * Sends guild requests while one endpoint of the development server is faulty, and checks the pair
 * of record and code that the caller gets along with the logged exchange. Apply turns a Fault into
 * a server setting and returns the body expected in the "[RECEIVE]" line, so each test can run the
 * same steps for every fault. One test breaks the request itself; the other breaks only the notice
 * push that follows a successful join.
 */
using Pellory.DevServices;
using Pellory.DevServices.Guild;
using Pellory.Engine.Log;
using Pellory.Reliability.Tests.Support;
using Vantor.Guild;
using Vantor.Guild.Net;
using static Vantor.Guild.VantorGuild.EnumErrorCode;

namespace Pellory.Reliability.Tests.Services;

/// <summary>Guild requests and their notice pushes against a service that fails, garbles its reply or stalls.</summary>
public sealed class GuildUnderFaultsTests
{
    private const int Leader = 601, Joiner = 602;

    public enum Fault { Status500Empty, Status500Readable, Malformed, StallThenServerStops }

    /// <summary>
    /// A readable body counts even under status 500: {"code":9002} gives a record and
    /// NOT_EXIST_GUILD. An empty, broken or missing body gives no record and UNKNOWN.
    /// </summary>
    [Theory]
    [InlineData(Fault.Status500Empty, false, UNKNOWN)]
    [InlineData(Fault.Status500Readable, true, NOT_EXIST_GUILD)]
    [InlineData(Fault.Malformed, false, UNKNOWN)]
    [InlineData(Fault.StallThenServerStops, false, UNKNOWN)]
    public async Task ARequestGivesThePairItsReplyAllowsAndLogsBothWays(Fault fault, bool hasRecord, VantorGuild.EnumErrorCode code)
    {
        await using var rig = await ServiceRig.StartAsync();
        rig.SignIn(Joiner);
        rig.Log.Clear();
        var body = Apply(rig, Endpoint.GuildList, fault);

        var (response, result) = rig.Wait(VantorGuild.GuildList(new GuildListReq(Joiner)));

        Assert.Equal((hasRecord, code), (response is not null, result));
        Assert.True(rig.Log.Contains("[SEND] GuildList : {\"uid\":602}", LogLevel.Information));
        Assert.Contains("[RECEIVE] GuildListRes : " + body, rig.Log.Messages(LogLevel.Information));
        Assert.True(rig.Log.Contains("[Network] Post ", LogLevel.Information));
        Assert.Empty(rig.Log.Messages(LogLevel.Exception));
    }

    [Theory]
    [InlineData(Fault.Status500Empty, UNKNOWN)]
    [InlineData(Fault.Status500Readable, NOT_EXIST_GUILD)]
    [InlineData(Fault.Malformed, UNKNOWN)]
    [InlineData(Fault.StallThenServerStops, UNKNOWN)]
    public async Task AJoinWhoseNoticePushFailsKeepsTheJoinRecordAndGivesThePushCode(Fault fault, VantorGuild.EnumErrorCode code)
    {
        await using var rig = await ServiceRig.StartAsync();
        rig.SignIn(Leader);
        var (created, createCode) = rig.Wait(VantorGuild.CreateGuild(new CreateGuildReq(Leader, 1, "여우굴", "", GuildState.OpenType, 0)));
        Assert.Equal(SUCCESS, createCode);
        rig.SignIn(Joiner);
        // The fault is set only after the guild exists and the joiner is signed in, so those steps
        // run on a working service. It touches the push endpoint alone, which lets the join itself
        // succeed.
        var body = Apply(rig, Endpoint.Push, fault);
        rig.Log.Clear();

        var (joined, result) = rig.Wait(VantorGuild.JoinGuild(new JoinGuildReq(created!.data.guild_id, Joiner)));

        // The two halves of the pair come from different exchanges: the code from the failed push,
        // the record from the join that went before it.
        Assert.Equal(code, result);
        Assert.NotNull(joined);
        Assert.Equal(GuildState.ChannelOf(created.data.guild_id), joined.data.chat_data.channel_id);
        // The leader and the joiner make two, so the failed push did not undo the join on the
        // server.
        Assert.Equal(2, rig.Server.Guild.Find(created.data.guild_id)!.Members.Count);
        Assert.Contains("[RECEIVE] GuildNoticeRes : " + body, rig.Log.Messages(LogLevel.Information));
        Assert.Empty(rig.Log.Messages(LogLevel.Exception));
    }

    /// <summary>Sets the fault on the endpoint; gives the reply body the client will see.</summary>
    private static string Apply(ServiceRig rig, Endpoint endpoint, Fault fault)
    {
        var faults = rig.Server.Faults(endpoint);
        switch (fault)
        {
            case Fault.Status500Empty:
                faults.AnswerStatus(500);
                return "";
            case Fault.Status500Readable:
                faults.AnswerStatus(500, "{\"code\":9002}");
                return "{\"code\":9002}";
            case Fault.Malformed:
                faults.AnswerMalformedJson();
                return "{\"code\":200,\"data\":{\"app_id\":";
            default:
                faults.StallFor(FaultSwitch.MaxStall);
                // Counted before the test sends its request, so that earlier requests to the same
                // endpoint are not taken for the held one.
                var before = rig.Server.Received(endpoint).Count;
                // Stop the server once the request is held, while the main thread keeps running frames.
                _ = Task.Run(async () =>
                {
                    // Polls up to 400 times with 10 ms between, about four seconds at the least,
                    // and then stops the server even if no request came. The task is not awaited,
                    // because the caller must go on to send the request that it waits for.
                    for (var i = 0; i < 400 && rig.Server.Received(endpoint).Count == before; i++) await Task.Delay(10);
                    await rig.Server.DisposeAsync();
                });
                // The connection ends before any reply is written, so the client logs an empty
                // body.
                return "";
        }
    }
}
