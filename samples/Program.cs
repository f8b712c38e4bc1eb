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
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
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
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(SampleHost.XvfbAdvice);
            return 1;
        }
        using (host) return host.Run();
    }
}
