/*
 * Checks that a quiz record picks its answer text by RightAnswer, where 1 and 2 select their own
 * answers and other numbers, such as 0 or 9, fall through to the third.
 */
namespace GameData.Tests.Content;

[Collection(StoreCollection.Name)]
public sealed class QuizRecordTests
{
    [Theory]
    [InlineData(1, "first")]
    [InlineData(2, "second")]
    [InlineData(3, "third")]
    [InlineData(0, "third")]
    [InlineData(9, "third")]
    public void GetRightAnswer_gives_the_numbered_answer_and_the_third_for_any_other_number(int rightAnswer, string expected)
    {
        GameDataReader.LoadText($$"""
            { "q": { "_gdeSchema": "Quiz", "RightAnswer": {{rightAnswer}},
                     "Answer_1": "first", "Answer_2": "second", "Answer_3": "third" } }
            """);

        Assert.Equal(expected, new QuizRecord("q").GetRightAnswer());
    }
}
