using System.Globalization;
using Pellory.Engine.Scenes;
using Pellory.Engine.Ui;
using Pellory.Samples.Scenes;
using Vantor.Auth;

namespace Pellory.Samples.Host;

/// <summary>
/// The line in the host's chrome that says whom the player is signed in as and the state of the
/// shown scene's chat connection.
/// </summary>
public sealed class StatusLine(UiText text) : Component
{
    // The user whom the last sign-in was for; 0 when signed out.
    private long _signedInUid;

    protected override void Awake()
    {
        // A handler added while signed in is called at once, so the line starts right.
        VntAuth.OnAuth += OnAuth;
        VntAuth.OnAuthClear += OnAuthClear;
    }

    protected override void Update()
    {
        var line = Describe();
        if (text.Text != line) text.Text = line;
    }

    protected override void OnDestroy()
    {
        VntAuth.OnAuth -= OnAuth;
        VntAuth.OnAuthClear -= OnAuthClear;
    }

    /// <summary>The status as shown: the sign-in, then the chat connection, on two lines.</summary>
    internal string Describe()
    {
        var uid = VntAuth.UID.ToString(CultureInfo.InvariantCulture);
        var user = VntAuth.UID == 0 ? "Not signed in"
            : _signedInUid == VntAuth.UID ? $"Signed in as {uid} ({VntAuth.Server})"
            : $"Signing in as {uid} ({VntAuth.Server})…";
        var holder = Engine.Scenes.Objects.Select(o => o.GetComponent<ISceneChat>()).FirstOrDefault(c => c is not null);
        var chat = holder is null ? "Chat: not used by this scene"
            : holder.Connection is { } connection ? "Chat: " + connection.SocketState
            : "Chat: not connected";
        return user + "\n" + chat;
    }

    private void OnAuth(AuthData auth) => _signedInUid = VntAuth.UID;

    private void OnAuthClear() => _signedInUid = 0;
}
