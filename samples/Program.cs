using Pellory.Samples.Host;

namespace Pellory.Samples;

internal static class Program
{
    private static int Main(string[] args)
    {
        HostOptions options;
        try
        {
            options = HostOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            return Refuse(2, e.Message, HostOptions.Usage);
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(HostOptions.Usage);
            return 0;
        }

        SampleHost host;
        try
        {
            host = SampleHost.Start(options);
        }
        catch (WindowUnavailableException e)
        {
            return Refuse(1, e.Message, SampleHost.XvfbAdvice);
        }
        catch (IOException e)
        {
            // A devserver port that is taken, a run folder that cannot be written or a screenshot folder
            // that does not exist: said, not thrown.
            return Refuse(1, e.Message);
        }
        using (host) return host.Run();
    }

    private static int Refuse(int exitCode, params string[] lines)
    {
        foreach (var line in lines) Console.Error.WriteLine(line);
        return exitCode;
    }
}
