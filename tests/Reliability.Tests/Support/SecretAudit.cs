[assembly: AssemblyFixture(typeof(Pellory.Reliability.Tests.Support.SecretAudit))]

namespace Pellory.Reliability.Tests.Support;

/// <summary>Once every test has run: no line the whole suite logged holds a token any devserver issued or was given.</summary>
public sealed class SecretAudit : IAsyncLifetime
{
    public ValueTask InitializeAsync()
    {
        SuiteLog.Ensure();
        return ValueTask.CompletedTask;
    }

    public ValueTask DisposeAsync()
    {
        SuiteLog.AssertNoSecretInClear();
        return ValueTask.CompletedTask;
    }
}
