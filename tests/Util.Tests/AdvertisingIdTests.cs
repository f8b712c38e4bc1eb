/*
 * Checks that AdvertisingId.RequestAdvertisingId reports an identifier, a tracking flag and an
 * error text through its callback. Request installs a bridge on a headless engine, makes the call
 * and returns the recorded callbacks, so a test can check both their number and their values. The
 * scripted Java bridge stands in for the Android side, and its release counts show whether the
 * handles were given back. Each test creates its own engine and disposes it at the end.
 */
using Pellory.Engine;
using Pellory.Engine.Android;

namespace Corvane.Util.Tests;

public class AdvertisingIdTests
{
    /// <summary>
    /// The list is read as soon as the request returns, so a callback that came later would be
    /// missing from it and Assert.Single would fail.
    /// </summary>
    private static List<(string Id, bool Tracking, string Error)> Request(GameEngine engine, IAndroidBridge bridge)
    {
        engine.Android = bridge;
        var calls = new List<(string Id, bool Tracking, string Error)>();
        AdvertisingId.RequestAdvertisingId((id, tracking, error) => calls.Add((id, tracking, error)));
        return calls;
    }

    [Fact]
    public void OnADesktopTheCallbackGetsNoIdentifierNoTrackingAndTheReasonOnceBeforeReturning()
    {
        using var engine = GameEngine.CreateHeadless();

        var (id, tracking, error) = Assert.Single(Request(engine, DesktopAndroidBridge.Instance));

        Assert.Equal("", id);
        Assert.False(tracking);
        Assert.Contains(AdvertisingId.AdvertisingIdClientClass, error);
    }

    /// <summary>
    /// Tracking is the opposite of the Java limit flag, so limited: false gives true. A null
    /// identifier arrives as an empty string. When the flag lookup throws, the identifier already
    /// read is kept, tracking falls back to false and the exception message becomes the error. The
    /// cases are factories, so each run gets a new fake whose release count starts at zero.
    /// </summary>
    public static TheoryData<Func<FakeJava>, string, bool, string> Answers => new()
    {
        { () => Info("38400000-8cf0-11bd-b23e-10b96e40000d", limited: false), "38400000-8cf0-11bd-b23e-10b96e40000d", true, "" },
        { () => Info("38400000-8cf0-11bd-b23e-10b96e40000d", limited: true), "38400000-8cf0-11bd-b23e-10b96e40000d", false, "" },
        { () => Info(null, limited: false), "", true, "" },
        {
            () => Info("38400000-8cf0-11bd-b23e-10b96e40000d", limited: false).With("isLimitAdTrackingEnabled", _ => throw new InvalidOperationException("DeadObjectException")),
            "38400000-8cf0-11bd-b23e-10b96e40000d", false, "DeadObjectException"
        },
        { () => new FakeJava { IsNull = true }, "", false, "Google Play services gave no advertising identifier information." },
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void TheCallbackGetsWhatPlayServicesAnsweredAndEveryHandleIsReleased(Func<FakeJava> answer, string expectedId, bool expectedTracking, string expectedError)
    {
        using var engine = GameEngine.CreateHeadless();
        var bridge = new FakeJavaBridge();
        var info = answer();
        object? passedContext = null;
        bridge.Classes[AdvertisingId.AdvertisingIdClientClass] = new FakeJava().With("getAdvertisingIdInfo", args =>
        {
            passedContext = Assert.Single(args);
            return info;
        });

        var call = Assert.Single(Request(engine, bridge));

        Assert.Equal((expectedId, expectedTracking, expectedError), call);
        Assert.Same(bridge.Activity, passedContext);
        // Covers the client class, the activity and the returned info object, including the one
        // with IsNull set. The count must be exactly one, so a second release fails just as a
        // missing one does.
        Assert.All(bridge.Handles.Append(info), handle => Assert.Equal(1, handle.Releases));
    }

    [Fact]
    public void AFailingLookupGivesItsMessageAndReleasesTheActivity()
    {
        using var engine = GameEngine.CreateHeadless();
        var bridge = new FakeJavaBridge();
        bridge.Classes[AdvertisingId.AdvertisingIdClientClass] = new FakeJava()
            .With("getAdvertisingIdInfo", _ => throw new InvalidOperationException("GooglePlayServicesNotAvailableException"));

        // No info object exists here because the lookup threw, which leaves the class and the
        // activity as the handles to check.
        Assert.Equal([("", false, "GooglePlayServicesNotAvailableException")], Request(engine, bridge));
        Assert.All(bridge.Handles, handle => Assert.Equal(1, handle.Releases));
    }

    [Fact]
    public void ACallbackThatThrowsIsCalledOnceAndItsExceptionReachesTheCaller()
    {
        using var engine = GameEngine.CreateHeadless();
        var calls = 0;

        // An exception from the callback must not be taken for a failed lookup, which would call
        // the callback a second time with an error.
        var thrown = Assert.Throws<InvalidOperationException>(() =>
            AdvertisingId.RequestAdvertisingId((_, _, _) =>
            {
                calls++;
                throw new InvalidOperationException("game layer failure");
            }));

        Assert.Equal("game layer failure", thrown.Message);
        Assert.Equal(1, calls);
        Assert.Throws<ArgumentNullException>(() => AdvertisingId.RequestAdvertisingId(null!));
    }

    private static FakeJava Info(string? id, bool limited) => new FakeJava()
        .With("getId", _ => id)
        .With("isLimitAdTrackingEnabled", _ => limited);
}
