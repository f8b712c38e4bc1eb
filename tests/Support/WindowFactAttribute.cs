using System.Runtime.CompilerServices;

namespace Pellory.Tests.Support;

/// <summary>A test that opens a window; skipped with the reason where there is no display.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute([CallerFilePath] string? sourceFilePath = null, [CallerLineNumber] int sourceLineNumber = -1)
        : base(sourceFilePath, sourceLineNumber)
    {
        Skip = Display.MissingReason;
        SkipType = typeof(Display);
        SkipUnless = nameof(Display.IsAvailable);
    }
}
