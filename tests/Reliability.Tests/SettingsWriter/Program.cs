using System.Globalization;
using Pellory.Engine.Settings;

namespace Pellory.Reliability.SettingsWriter;

/// <summary>
/// Saves settings in a loop until it is killed: <c>SettingsWriter PATH</c>. Each round sets the key
/// "round" to the next number and "payload" to a long text that names the same round, then saves,
/// so every save rewrites the whole file and a reader can tell which round a file belongs to.
/// Prints "ready" once the first save is on disk.
/// </summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: SettingsWriter PATH");
            return 2;
        }
        var store = new SettingsStore(args[0]);
        var round = store.GetInt("round");
        for (var announced = false; ; announced = true)
        {
            round++;
            store.SetInt("round", round);
            store.SetString("payload", Payload(round));
            if (!store.Save()) return 1;
            if (!announced)
            {
                Console.Out.WriteLine("ready");
                Console.Out.Flush();
            }
        }
    }

    /// <summary>About 64 KiB naming the round, so a save takes long enough to be cut in the middle.</summary>
    public static string Payload(int round) =>
        string.Concat(Enumerable.Repeat(round.ToString(CultureInfo.InvariantCulture) + ";", 64 * 1024 / (round.ToString(CultureInfo.InvariantCulture).Length + 1)));
}
