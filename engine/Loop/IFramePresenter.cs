namespace Pellory.Engine.Loop;

/// <summary>What draws the frames: the window. The loop calls it on the main thread.</summary>
internal interface IFramePresenter
{
    /// <summary>True once the user asked to close the window.</summary>
    bool CloseRequested { get; }

    /// <summary>Reads input for the frame about to run.</summary>
    void BeginFrame();

    /// <summary>Draws the frame and shows it.</summary>
    void Present();
}
