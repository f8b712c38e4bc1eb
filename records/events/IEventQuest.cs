namespace GameData;

/// <summary>
/// An event quest read without knowing its schema. The lists are the record's own list
/// objects, so a change to their elements shows through the record at once.
/// </summary>
public interface IEventQuest
{
    /// <summary>The item key of the record.</summary>
    string Key { get; }

    int Id { get; }

    List<int>? CompleteOpenQuest { get; }

    int RewardEventCoin { get; }

    int RewardEventXP { get; }

    List<string>? NeedItem { get; }

    List<int>? NeedItemCount { get; }

    string? CompleteDialogue { get; }

    string? Actor { get; }
}
