using Pellory.Engine.Ui;

namespace Pellory.Engine.Window;

/// <summary>
/// What one poll of the window library's events left in its queues: the characters typed and the
/// keys the UI reacts to, in order, with how many characters and key presses (of any key) the
/// queues held. A queue holding <see cref="TypingRecovery.LibraryQueueLength"/> was full and may have
/// dropped more.
/// </summary>
internal readonly record struct LibraryInput(IReadOnlyList<int> Characters, IReadOnlyList<UiKey> Keys, int KeyPresses)
{
    public static LibraryInput None { get; } = new([], [], 0);

    public bool CharactersFull => Characters.Count >= TypingRecovery.LibraryQueueLength;

    public bool KeysFull => KeyPresses >= TypingRecovery.LibraryQueueLength;

    /// <summary>True when the poll took in no key press at all.</summary>
    public bool IsEmpty => Characters.Count == 0 && KeyPresses == 0;
}
