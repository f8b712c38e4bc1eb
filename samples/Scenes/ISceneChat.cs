using Vantor.Chat;

namespace Pellory.Samples.Scenes;

/// <summary>A scene component that holds a chat connection, for the host's status line.</summary>
internal interface ISceneChat
{
    /// <summary>The chat connection; none while the scene has not made one or after it closed.</summary>
    IChat? Connection { get; }
}
