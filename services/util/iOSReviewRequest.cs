using Pellory.Engine.Scenes;

namespace Corvane.Util;

/// <summary>The store-review request of iOS builds; this platform has no such request, so it does nothing.</summary>
public sealed class iOSReviewRequest : Component;
