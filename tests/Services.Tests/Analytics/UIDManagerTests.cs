/*
 * Drives UIDManager.SetUID through sequences of identifiers and application versions, then checks
 * the four first-login flags and the JSON record kept in the engine settings under
 * Analytics_FirstInfo. Each test builds a ServiceHost first, because the version and the settings
 * belong to its engine. SetUID compares the new identifier with the stored record, sets the flags
 * and writes the record back, so each call depends on the ones before it.
 */
using System.Text.Json;
using Vantor.Analytics.Feature;

namespace Pellory.Services.Tests.Analytics;

/// <summary>
/// UIDManager keeps its flags in static members, so these tests share a collection, within which
/// xUnit runs nothing in parallel.
/// </summary>
[Collection(ProcessWideStateCollection.Name)]
public class UIDManagerTests
{
    /// <summary>Identifier changes, each under an application version, then the four flags after the last.</summary>
    public static TheoryData<string, (string Version, long Uid)[], bool[]> Logins => new()
    {
        { "first identifier on a fresh device", [("1.0", 7)], [true, true, true, true] },
        { "the same identifier again", [("1.0", 7), ("1.0", 7)], [false, false, false, false] },
        { "sign-out is an identifier like any other", [("1.0", 7), ("1.0", 0), ("1.0", 7)], [true, false, true, false] },
        { "another user", [("1.0", 7), ("1.0", 8)], [true, true, true, true] },
        { "back to the first user", [("1.0", 7), ("1.0", 8), ("1.0", 7)], [true, false, true, false] },
        { "after an update, a known user", [("1.0", 7), ("1.1", 7)], [false, false, true, true] },
        { "after an update, a known user after another", [("1.0", 7), ("1.1", 8), ("1.1", 7)], [true, false, true, true] },
        { "versions compare with case", [("1.0-a", 7), ("1.0-A", 7)], [false, false, true, true] },
    };

    /// <summary>
    /// Take 7 under 1.0, 8 under 1.1, then 7 under 1.1: the last identifier was 8 (true), the
    /// device list knows 7 (false), the last one in this version was 8 (true), and the list for 1.1
    /// holds only 8 (true).
    /// </summary>
    [Theory]
    [MemberData(nameof(Logins))]
    public void FlagsDescribeTheLatestChange(string because, (string Version, long Uid)[] logins, bool[] flags)
    {
        using var host = new ServiceHost();
        foreach (var (version, uid) in logins)
        {
            // The version must be in place before SetUID, which compares it with the recorded one.
            host.Engine.Application.Version = version;
            UIDManager.SetUID(uid);
        }

        Assert.True(flags.SequenceEqual(Flags()), $"{because}: expected {string.Join(",", flags)}, got {string.Join(",", Flags())}");
    }

    [Fact]
    public void TheRecordIsStoredAsJsonInFieldOrder()
    {
        using var host = new ServiceHost();
        host.Engine.Application.Version = "2.3.0";

        UIDManager.SetUID(7);
        Assert.Equal(
            """{"version":"2.3.0","uid_first_login":7,"uid_version_first_login":7,"device_first_login":[7],"device_version_first_login":[7]}""",
            host.Engine.Settings.GetString("Analytics_FirstInfo"));

        // Identifier 0 is recorded too, so the device list grows to [7,0]. The move to 2.4.0 then
        // restarts the version list, which ends as [7] while the device list keeps both.
        UIDManager.SetUID(0);
        host.Engine.Application.Version = "2.4.0";
        UIDManager.SetUID(7);
        var info = UIDManager.LoadInfo();
        Assert.Equal("2.4.0", info.version);
        Assert.Equal(7, info.uid_first_login);
        Assert.Equal([7L, 0L], info.device_first_login);
        Assert.Equal([7L], info.device_version_first_login);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("[1,2]")]
    [InlineData("null")]
    [InlineData("""{"uid_first_login":"seven"}""")]
    [InlineData("""{"device_first_login":[7,""")]
    public void AnUnreadableRecordCountsAsAFreshDeviceAndIsOverwritten(string stored)
    {
        using var host = new ServiceHost();
        host.Engine.Settings.SetString("Analytics_FirstInfo", stored);

        UIDManager.SetUID(7);

        Assert.Equal([true, true, true, true], Flags());
        // Reading 7 back shows that the bad text was replaced by a readable record, not just
        // ignored.
        Assert.Equal([7L], UIDManager.LoadInfo().device_first_login);
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("""{"device_first_login":null,"device_version_first_login":null,"version":null}""")]
    [InlineData("""{"version":"1.0","unknown":true}""")]
    public void MissingOrNullMembersKeepTheNewRecordsValues(string stored)
    {
        using var host = new ServiceHost();
        host.Engine.Settings.SetString("Analytics_FirstInfo", stored);

        var info = UIDManager.LoadInfo();

        // A new record holds -1 here and not 0, since 0 is itself an identifier that can be set.
        Assert.Equal(-1, info.uid_first_login);
        Assert.Equal(-1, info.uid_version_first_login);
        Assert.Empty(info.device_first_login);
        Assert.Empty(info.device_version_first_login);
        Assert.NotNull(info.version);
        UIDManager.SetUID(7);
        Assert.Equal([true, true, true, true], Flags());
    }

    [Fact]
    public void ARecordWrittenBeforeIsReadBack()
    {
        using var host = new ServiceHost();
        host.Engine.Application.Version = "1.0";
        // 7 is known to the device but not to this version, and 8 was last, so setting 7 should
        // turn on every flag but the device one.
        var stored = new UIDManager.FirstInfo { version = "1.0", uid_first_login = 8, uid_version_first_login = 8, device_first_login = [7, 8], device_version_first_login = [8] };
        UIDManager.SaveInfo(stored);

        UIDManager.SetUID(7);

        Assert.Equal([true, false, true, true], Flags());
        // Anonymous types serialize in declaration order, so this also fixes the field order. The
        // new identifier goes to the end of the version list: [8] becomes [8,7].
        Assert.Equal(JsonSerializer.Serialize(new { version = "1.0", uid_first_login = 7, uid_version_first_login = 7, device_first_login = new[] { 7, 8 }, device_version_first_login = new[] { 8, 7 } }),
            host.Engine.Settings.GetString("Analytics_FirstInfo"));
    }

    /// <summary>
    /// The expected arrays in the tests follow this order: identifier, device, identifier in
    /// version, device in version.
    /// </summary>
    private static bool[] Flags() =>
        [UIDManager.IsUIDFirstLogin, UIDManager.IsDeviceFirstLogin, UIDManager.IsUIDVersionFirstLogin, UIDManager.IsDeviceVersionFirstLogin];
}
