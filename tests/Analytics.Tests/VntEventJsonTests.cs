using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Pellory.Engine;
using Vantor.Analytics.Data;
using Vantor.Analytics.Feature;
using Vantor.Auth;

namespace Vantor.Analytics.Tests;

[Collection(AnalyticsCollection.Name)]
public sealed class VntEventJsonTests : IDisposable
{
    private const string Base =
        "\"token\":null,\"device_id\":\"device-1\",\"custom_user_id\":0,\"bundle_id\":\"com.kx.pellory\",\"app_version\":\"1.0.0\",\"platform\":\"android\"";

    private readonly GameEngine _engine = GameEngine.CreateHeadless();

    public VntEventJsonTests()
    {
        _engine.Device.UniqueIdentifier = AnalyticsHarness.DeviceId;
        _engine.Device.Model = AnalyticsHarness.DeviceModel;
        _engine.Application.Identifier = AnalyticsHarness.BundleId;
        _engine.Application.Version = AnalyticsHarness.AppVersion;
        // Nothing buffered here is posted, not even when the engine quits.
        _engine.Device.NetworkReachability = Pellory.Engine.Device.NetworkReachability.NotReachable;
        // Forgets a token read by an earlier test: this engine has no configuration, so none.
        VntAuth.ReloadDomain();
        VntEvent.ReloadDomain();
    }

    public void Dispose()
    {
        VntEvent.ReloadDomain();
        _engine.Dispose();
    }

    public static TheoryData<string, string> DirectKinds => new()
    {
        { "user_info", "{\"store_country\":\"\",\"network_code\":0}" },
        { "progress", "{\"step\":3,\"init\":true,\"device_model\":\"Test Phone\",\"network_code\":0,\"is_wifi\":false}" },
        { "inapp_purchase", "{\"order_id\":\"o-1\",\"product_id\":\"gem_100\",\"currency_code\":\"KRW\",\"currency_price\":\"0.99\",\"receipt\":null}" },
        { "play_count", "{\"type\":\"daily\"}" },
        {
            "loading_progress",
            "{\"device_model\":\"Test Phone\",\"network_code\":0,\"step\":2,\"success_response_time\":\"1.5000\",\"success_count\":4," +
            "\"fail_count\":1,\"is_wifi\":true,\"uid\":7,\"uid_first_login\":true,\"device_first_login\":false," +
            "\"uid_version_first_login\":true,\"device_version_first_login\":false,\"app_start_count\":3}"
        },
        { "session", "{\"at\":\"Lobby\"}" },
    };

    [Theory]
    [MemberData(nameof(DirectKinds))]
    public void DirectFormHasTheBaseFieldsThenTheKindsOwnParametersInOrder(string eventName, string eventParams)
    {
        var json = VntEventJson.ConvertJson(Filled(eventName), null);

        Assert.Equal("{\"event_name\":\"" + eventName + "\"," + Base + ",\"event_params\":" + eventParams + "}", json);
    }

    [Fact]
    public void DeviceSpecificationCarriesThirteenTextFields()
    {
        _engine.Screen.Width = 1080;
        _engine.Screen.Height = 2400;
        _engine.Screen.Dpi = 420.5f;
        _engine.Device.OperatingSystem = "Android 14";
        _engine.Device.ProcessorType = "arm64";
        _engine.Device.ProcessorCount = 8;
        _engine.Device.ProcessorFrequencyMHz = 2400;
        _engine.Device.SystemMemoryMB = 7800;
        _engine.Device.GraphicsMemoryMB = 2048;
        _engine.Device.GraphicsDeviceName = "Mali";
        _engine.Device.GraphicsDeviceVersion = "OpenGL ES 3.2";
        _engine.Device.MaxTextureSize = 8192;

        var json = VntEventJson.ConvertJson(new DeviceSpecInfo(), null);

        Assert.Equal(
            "{\"event_name\":\"device_spec_info\"," + Base + ",\"event_params\":{\"device_model\":\"Test Phone\",\"os_version\":\"Android 14\"," +
            "\"display_width\":\"1080\",\"display_height\":\"2400\",\"dpi\":\"420.5\",\"cpu_name\":\"arm64\",\"cpu_core\":\"8\"," +
            "\"cpu_clock\":\"2400\",\"system_memory\":\"7800\",\"gpu_memory\":\"2048\",\"gpu_name\":\"Mali\"," +
            "\"gpu_version\":\"OpenGL ES 3.2\",\"gpu_max_texture_size\":\"8192\"}}",
            json);
    }

    public static TheoryData<string, (string, string)[], (string, string)[], string> BufferedCases => new()
    {
        { "no parameters at all", [], [], "{}" },
        { "custom only, as text", [], [("level", "4"), ("name", "kim")], "{\"level\":\"4\",\"name\":\"kim\"}" },
        { "fixed first, then custom", [("tier", "gold")], [("level", "4")], "{\"tier\":\"gold\",\"level\":\"4\"}" },
        { "a custom value overrides a fixed one in its place", [("level", "1"), ("tier", "gold")], [("level", "9")], "{\"level\":\"9\",\"tier\":\"gold\"}" },
        // JSON keys are case-sensitive, so keys of another spelling are both sent.
        { "keys of another case are distinct", [("Level", "1")], [("level", "9")], "{\"Level\":\"1\",\"level\":\"9\"}" },
    };

    [Theory]
    [MemberData(nameof(BufferedCases))]
    public void BufferedFormAddsFixedThenCustomParametersAsText(string because, (string, string)[] fixedParams, (string, string)[] customParams, string eventParams)
    {
        foreach (var (key, value) in fixedParams) VntEvent.DictCustomFixedValue[key] = value;
        var map = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var (key, value) in customParams) map[key] = value;
        var record = new ReqCustom { event_name = "merge" };

        var expected = "{\"event_name\":\"merge\"," + Base + ",\"event_params\":" + eventParams + "}";
        Assert.True(expected == VntEventJson.ConvertJson(record, map), because);
        Assert.Equal(expected, VntEventJson.ConvertJObject(record, map).ToJsonString());
    }

    [Fact]
    public void BufferedFormOfAKindWithItsOwnParametersMergesIntoThem()
    {
        var record = (ReqPlayCount)Filled("play_count");
        var map = new Dictionary<string, string> { ["type"] = "weekly", ["extra"] = "1" };

        Assert.Equal(
            "{\"event_name\":\"play_count\"," + Base + ",\"event_params\":{\"type\":\"weekly\",\"extra\":\"1\"}}",
            VntEventJson.ConvertJson(record, map));
    }

    /// <summary>A record of the kind, filled as its report would fill it.</summary>
    private static ReqBase Filled(string eventName)
    {
        var invariant = CultureInfo.InvariantCulture;
        switch (eventName)
        {
            case "user_info":
                return new ReqUserInfo();
            case "progress":
                var progress = new ReqProgress();
                (progress.event_params.step, progress.event_params.init) = (3, true);
                return progress;
            case "inapp_purchase":
                var purchase = new ReqInappPurchase();
                var p = purchase.event_params;
                (p.order_id, p.product_id, p.currency_code, p.currency_price) = ("o-1", "gem_100", "KRW", 0.99.ToString(invariant));
                return purchase;
            case "play_count":
                var playCount = new ReqPlayCount();
                playCount.event_params.type = "daily";
                return playCount;
            case "loading_progress":
                var loading = new ReqLoadingProgress();
                var l = loading.event_params;
                (l.step, l.success_response_time, l.success_count, l.fail_count, l.is_wifi, l.uid) = (2, 1.5f.ToString("F4", invariant), 4, 1, true, 7);
                (l.uid_first_login, l.uid_version_first_login, l.app_start_count) = (true, true, 3);
                return loading;
            case "session":
                var session = new ReqSession();
                session.event_params.at = "Lobby";
                return session;
            default:
                throw new ArgumentOutOfRangeException(nameof(eventName), eventName, null);
        }
    }

    public static TheoryData<string> Texts =>
    [
        "",
        "plain_text-1.0 with spaces",
        "길드 이벤트 ㅋㅋ",
        "quote \" and backslash \\",
        "html <b>&amp;</b> 'single' +plus `tick`",
        "lines\nand\ttabs\r\u0001\u001f",
        "emoji 😀 and é",
        "delete \u007f tilde ~ and {braces} [brackets] #$%^*=|?/:;,.!@",
        new string('x', 5_000),
    ];

    [Theory]
    [MemberData(nameof(Texts))]
    public void TextIsWhatTheWriterWrites(string text)
    {
        _engine.Device.UniqueIdentifier = "device " + text;
        var record = new ReqCustom { event_name = "event " + text };
        record.custom_user_id = 42;
        VntEvent.DictCustomFixedValue["fixed " + text] = text;
        var map = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase) { ["key " + text] = "value " + text, ["n"] = "1" };

        var expected = Reference(record, [.. VntEvent.DictCustomFixedValue, .. map]);

        Assert.Equal(expected, VntEventJson.ConvertJson(record, map));
        Assert.Equal(expected, Encoding.UTF8.GetString(VntEventJson.WriteBuffered(record, map)));
    }

    [Fact]
    public void ChangedFieldsAreWrittenAsTheyAreNow()
    {
        var record = new ReqCustom { event_name = "stage_clear" };
        var map = new Dictionary<string, string> { ["stage"] = "1" };
        var first = VntEventJson.ConvertJson(record, map);

        record.custom_user_id = 7;
        record.token = "svc-token";
        var second = VntEventJson.ConvertJson(record, map);
        record.platform = "ios";
        var third = VntEventJson.ConvertJson(record, map);

        Assert.Equal(Reference(record, [.. map]), third);
        Assert.Contains("\"token\":null,", first);
        Assert.Contains("\"token\":\"svc-token\",", second);
        Assert.Contains("\"custom_user_id\":7,", second);
        Assert.Contains("\"platform\":\"android\",", second);
        Assert.Contains("\"platform\":\"ios\",", third);
    }

    [Theory]
    [InlineData("half \ud800 pair")]
    [InlineData("\udc00")]
    [InlineData("a\ud83d")]
    public void BrokenUtf16IsWrittenAsTheWriterWritesIt(string text)
    {
        var record = new ReqCustom { event_name = text };
        var map = new Dictionary<string, string> { [text] = text };

        Assert.Equal(Reference(record, [.. map]), VntEventJson.ConvertJson(record, map));
    }

    /// <summary>The buffered event as a plain writer with default options writes it.</summary>
    private static string Reference(ReqBase record, KeyValuePair<string, string>[] parameters)
    {
        var buffer = new ArrayBufferWriter<byte>();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("event_name", record.event_name);
            writer.WriteString("token", record.token);
            writer.WriteString("device_id", record.device_id);
            writer.WriteNumber("custom_user_id", record.custom_user_id);
            writer.WriteString("bundle_id", record.bundle_id);
            writer.WriteString("app_version", record.app_version);
            writer.WriteString("platform", record.platform);
            writer.WriteStartObject("event_params");
            foreach (var (key, value) in parameters) writer.WriteString(key, value);
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }
}
