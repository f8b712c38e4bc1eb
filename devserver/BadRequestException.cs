namespace Pellory.DevServices;

/// <summary>Raised while reading a request body that is not what the endpoint expects.</summary>
internal sealed class BadRequestException(string message) : Exception(message);
