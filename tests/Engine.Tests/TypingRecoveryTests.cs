using Pellory.Engine.Ui;
using Pellory.Engine.Window;

namespace Pellory.Engine.Tests;

/// <summary>
/// How the window's typing is put together from the window library's polls and the X server's raw
/// key presses. In the cases, "⏎", "⌫" and "⎋" are Enter, Backspace and Escape, "·" a press that
/// types nothing and "¿" one that types something not known.
/// </summary>
public class TypingRecoveryTests
{
    private static readonly string Forty = string.Concat(Enumerable.Range(0, 40).Select(i => (char)('a' + i % 26)));
    private static readonly string Sixty = string.Concat(Enumerable.Range(0, 60).Select(i => (char)('A' + i % 26)));

    /// <summary>One poll of the library and the raw presses read right after it.</summary>
    public sealed record Step(string Polled, string ReadAfter, int? KeyPresses = null)
    {
        public override string ToString() => $"[{Polled}|{ReadAfter}]";
    }

    public static TheoryData<string, Step[], string> Spans => new()
    {
        { "slow typing: what the library kept", [new("a", "a"), new("", "")], "a" },
        { "a burst of 40 in one poll", [new("", Forty), new(Forty[..16], ""), new("", "")], Forty },
        // A poll reads only so much of what the server sent: a burst comes in over a few polls, each of whose queues was full.
        { "a burst of 60 over four polls", [new("", Sixty[..30]), new(Sixty[..16], Sixty[30..]), new(Sixty[25..41], ""), new(Sixty[55..], ""), new("", "")], Sixty },
        { "keys among the characters, in order", [new("", "hello⏎wor⌫ld"), new("helloworld⏎⌫", ""), new("", "")], "hello⏎wor⌫ld" },
        { "a burst with its keys past the full queue", [new("", Forty + "⏎"), new(Forty[..16], ""), new("", "")], Forty + "⏎" },
        { "presses that type nothing", [new("", "·H·ello·"), new("Hello", "", KeyPresses: 8), new("", "")], "Hello" },
        // What an input method composed is what the library kept; the raw presses it took are not typed.
        { "an input method's syllable", [new("", "gks"), new("한", ""), new("", "")], "한" },
        { "keys that went to another window", [new("", "abc"), new("", "")], "" },
        { "another window's keys before a burst", [new("", "xyz" + Forty), new(Forty[..16], ""), new("", "")], Forty[..16] },
        { "a dead key in a burst", [new("", "¿e" + Forty), new("é" + Forty[..15], ""), new("", "")], "é" + Forty[..15] },
        { "characters the raw presses do not have", [new("", Forty), new(Forty[..15] + "X", ""), new("", "")], Forty[..15] + "X" },
        // The library's characters after a poll that was not full go on where it ended.
        { "a gap after a poll that was not full", [new("", Forty), new(Forty[..10], ""), new(Forty[20..36], ""), new("", "")], Forty[..10] + Forty[20..36] },
    };

    [Theory]
    [MemberData(nameof(Spans))]
    public void ASpanIsTypedAsItsRawPressesWhenThePollsAreTheirsAndOtherwiseAsTheLibraryKeptIt(string @case, Step[] steps, string typed)
    {
        var recovery = new TypingRecovery();
        var result = new List<UiKeystroke>();
        var closed = steps.Select(step => recovery.AfterPoll(Polled(step), Raw(step.ReadAfter), result)).ToArray();

        Assert.True(closed[^1], @case);
        Assert.All(closed[..^1], Assert.False);
        Assert.Equal(typed, Written(result));
    }

    [Fact]
    public void PressesOfASpanThatTheLibraryReadOnlyInTheNextOneAreTypedOnce()
    {
        var recovery = new TypingRecovery();
        var result = new List<UiKeystroke>();
        // The library's first poll stops reading before the last ten presses, and its second reads none.
        recovery.AfterPoll(Polled(new Step("", "")), Raw(Forty + "⏎"), result);
        recovery.AfterPoll(Polled(new Step(Forty[..16], "")), Raw(""), result);
        recovery.AfterPoll(Polled(new Step("", "")), Raw(""), result);
        Assert.Equal(Forty + "⏎", Written(result));
        result.Clear();

        // The next poll has them, then what was typed since.
        recovery.AfterPoll(Polled(new Step(Forty[30..] + "⏎hi", "")), Raw("hi"), result);
        recovery.AfterPoll(Polled(new Step("", "")), Raw(""), result);

        Assert.Equal("hi", Written(result));
    }

    [Fact]
    public void ASpanThatNeverClosesIsTypedAsTheLibraryKeptItAndSoIsTheNextOne()
    {
        var recovery = new TypingRecovery();
        var result = new List<UiKeystroke>();

        // Raw presses keep coming: the library is never seen to catch up.
        var polls = 0;
        while (result.Count == 0 && polls++ < 1000) recovery.AfterPoll(Polled(new Step("a", "")), Raw("ab"), result);
        var givenUp = Written(result);
        result.Clear();
        // The next span's polls may have taken in presses read in the last one: it cannot be matched.
        recovery.AfterPoll(Polled(new Step("", "")), Raw(Forty), result);
        recovery.AfterPoll(Polled(new Step(Forty[..16], "")), Raw(""), result);
        recovery.AfterPoll(Polled(new Step("", "")), Raw(""), result);

        Assert.InRange(polls, 2, 100);
        Assert.Equal(new string('a', polls), givenUp);
        Assert.Equal(Forty[..16], Written(result));

        // And the span after that is matched again.
        result.Clear();
        recovery.AfterPoll(Polled(new Step("", "")), Raw(Forty), result);
        recovery.AfterPoll(Polled(new Step(Forty[..16], "")), Raw(""), result);
        recovery.AfterPoll(Polled(new Step("", "")), Raw(""), result);
        Assert.Equal(Forty, Written(result));
    }

    [Fact]
    public void AbandoningTypesWhatTheLibraryKeptAndTheNextSpanToo()
    {
        var recovery = new TypingRecovery();
        var result = new List<UiKeystroke>();
        recovery.AfterPoll(Polled(new Step("", "")), Raw(Forty), result);
        recovery.AfterPoll(Polled(new Step(Forty[..16], "")), Raw(""), result);

        recovery.Abandon(result);
        Assert.Equal(Forty[..16], Written(result));
        result.Clear();
        recovery.AfterPoll(Polled(new Step(Forty[..16], "")), Raw(Forty), result);
        recovery.AfterPoll(Polled(new Step("", "")), Raw(""), result);

        Assert.Equal(Forty[..16], Written(result));
    }

    private static LibraryInput Polled(Step step)
    {
        var characters = step.Polled.Where(c => !IsKey(c)).Select(c => (int)c).ToArray();
        var keys = step.Polled.Where(IsKey).Select(ToKey).ToArray();
        var presses = step.KeyPresses ?? Math.Min(TypingRecovery.LibraryQueueLength, characters.Length + keys.Length);
        return new LibraryInput(characters, keys, presses);
    }

    private static List<RawKeystroke> Raw(string presses) =>
        [.. presses.Select(c => c switch
        {
            '·' => RawKeystroke.Nothing,
            '¿' => RawKeystroke.Unknown,
            _ when IsKey(c) => RawKeystroke.Pressed(ToKey(c)),
            _ => RawKeystroke.Character(c),
        })];

    private static string Written(List<UiKeystroke> typed) =>
        string.Concat(typed.Select(k => k.Key switch
        {
            UiKey.Enter => "⏎",
            UiKey.Backspace => "⌫",
            UiKey.Escape => "⎋",
            _ => k.Text,
        }));

    private static bool IsKey(char c) => c is '⏎' or '⌫' or '⎋';

    private static UiKey ToKey(char c) => c switch
    {
        '⏎' => UiKey.Enter,
        '⌫' => UiKey.Backspace,
        _ => UiKey.Escape,
    };
}
