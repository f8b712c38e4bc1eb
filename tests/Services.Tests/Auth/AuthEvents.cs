using Vantor.Auth;

namespace Pellory.Services.Tests.Auth;

/// <summary>Records what the account state raises, and unsubscribes on dispose (its subscriber lists outlive a start-up).</summary>
internal sealed class AuthEvents : IDisposable
{
    public AuthEvents()
    {
        VntAuth.OnUID += OnUid;
        VntAuth.OnAuth += OnAuth;
        VntAuth.OnAuthClear += OnClear;
    }

    public List<long> Uids { get; } = [];

    public List<AuthData> Auths { get; } = [];

    public int Clears { get; private set; }

    public void Dispose()
    {
        VntAuth.OnUID -= OnUid;
        VntAuth.OnAuth -= OnAuth;
        VntAuth.OnAuthClear -= OnClear;
    }

    private void OnUid(long uid) => Uids.Add(uid);

    private void OnAuth(AuthData data) => Auths.Add(data);

    private void OnClear() => Clears++;
}
