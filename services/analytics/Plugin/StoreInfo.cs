namespace Vantor.Analytics.Plugin;

public static class StoreInfo
{
    /// <summary>The store's country; this platform's store does not tell it, so it is always empty.</summary>
    public static string GetStoreCountryCode() => string.Empty;
}
