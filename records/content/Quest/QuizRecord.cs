namespace GameData;

[Schema("Quiz")]
public partial class QuizRecord : DataRecord
{
    [Field] public partial bool IsRandom { get; set; }
    [Field] public partial int QuizGroup { get; set; }
    /// <summary>A plain integer bound, returned as stored; it is never parsed as a date.</summary>
    [Field] public partial int StartDate { get; set; }
    /// <summary>A plain integer bound, returned as stored; it is never parsed as a date.</summary>
    [Field] public partial int EndDate { get; set; }
    /// <summary>The number (1 to 3) of the right answer.</summary>
    [Field] public partial int RightAnswer { get; set; }
    [Field] public partial string? QuizId { get; set; }
    [Field] public partial string? Quiz { get; set; }
    [Field] public partial string? Answer_1 { get; set; }
    [Field] public partial string? Answer_2 { get; set; }
    [Field] public partial string? Answer_3 { get; set; }
    [Field] public partial List<int>? ItemCount { get; set; }
    [Field] public partial List<string>? ItemKey { get; set; }

    /// <summary>
    /// The text of the right answer, as held. Any number other than 1 or 2 gives the third
    /// answer, so a question always shows one of its three texts.
    /// </summary>
    public string? GetRightAnswer() => RightAnswer switch
    {
        1 => Answer_1,
        2 => Answer_2,
        _ => Answer_3,
    };
}
