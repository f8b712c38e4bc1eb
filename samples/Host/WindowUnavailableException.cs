namespace Pellory.Samples.Host;

/// <summary>The host's window could not be opened, usually because there is no display.</summary>
public sealed class WindowUnavailableException(string message, Exception? inner = null) : Exception(message, inner);
