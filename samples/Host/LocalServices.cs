using System.Text.Json;
using System.Text.Json.Nodes;
using Pellory.DevServices;
using Vantor.Analytics;
using Vantor.Auth.Feature;
using Vantor.Guild;

namespace Pellory.Samples.Host;

/// <summary>
/// The embedded back-end: the devserver on a loopback port (a free one unless one is given), and a resources folder whose
/// "VantorAuth" and "VantorGuild" assets point their development URLs at it, with the
/// development server selected; analytics posts to it too. The folder is the run's own and is
/// deleted on dispose.
/// </summary>
public sealed class LocalServices : IDisposable
{
    private static readonly JsonDocumentOptions AssetReading = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    private static readonly JsonSerializerOptions AssetWriting = new() { WriteIndented = true };

    private LocalServices(DevServer server, string resourcesFolder)
    {
        Server = server;
        ResourcesFolder = resourcesFolder;
    }

    public DevServer Server { get; }

    public string ResourcesFolder { get; }

    /// <summary>
    /// Starts the devserver and writes the run's assets. Channel "1" of the chat sample is open to
    /// every signed-in user; <paramref name="moreOpenChannels"/> opens others too (a benchmark's).
    /// </summary>
    public static LocalServices Start(int port = 0, IReadOnlyCollection<string>? moreOpenChannels = null)
    {
        DevServer server;
        try
        {
            var options = new DevServerOptions
            {
                Port = port,
                ServiceToken = new AuthAsset().Token ?? "",
                OpenChannels = [Scenes.SampleChat.Channel, .. moreOpenChannels ?? []],
            };
            server = DevServer.StartAsync(options).GetAwaiter().GetResult();
        }
        catch (IOException e)
        {
            // Kestrel reports a port that is taken as an I/O failure to bind.
            throw new IOException("The embedded devserver could not start: " + e.Message, e);
        }
        var services = new LocalServices(server, Path.Combine(Path.GetTempPath(), "pellory-samples-" + Guid.NewGuid().ToString("N")));
        try
        {
            Directory.CreateDirectory(services.ResourcesFolder);
            WriteAssets(server, services.ResourcesFolder);
        }
        catch
        {
            // Without its assets the run cannot start: stop the server and remove the folder rather than leave them behind.
            services.Dispose();
            throw;
        }
        AnalyticsService.Host = server.AnalyticsHost;
        return services;
    }

    /// <summary>
    /// Writes the shipped configuration assets into <paramref name="folder"/> with their development
    /// URLs replaced by the server's and the development server selected; the other values stay.
    /// </summary>
    public static void WriteAssets(DevServer server, string folder)
    {
        var auth = ShippedAsset(AuthAsset.AssetName);
        auth["_urlDev"] = server.AuthBaseUrl + "/";
        auth["_enableServerAuth"] = true;
        Write(folder, AuthAsset.AssetName, auth);

        var guild = ShippedAsset(GuildAsset.FILE_NAME);
        guild["_urlDev"] = server.GuildBaseUrl + "/";
        guild["_isDev"] = true;
        Write(folder, GuildAsset.FILE_NAME, guild);
    }

    public void Dispose()
    {
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        try { Directory.Delete(ResourcesFolder, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private static JsonObject ShippedAsset(string name)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Resources", name + ".json");
        return File.Exists(path) && JsonNode.Parse(File.ReadAllText(path), documentOptions: AssetReading) is JsonObject shipped ? shipped : [];
    }

    private static void Write(string folder, string name, JsonObject asset) =>
        File.WriteAllText(Path.Combine(folder, name + ".json"), asset.ToJsonString(AssetWriting));
}
