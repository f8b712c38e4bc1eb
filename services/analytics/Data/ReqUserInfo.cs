/*
 * Sends the store country, empty until set, and the network code read once at the record's
 * construction.
 */
using Vantor.Analytics.Plugin;

namespace Vantor.Analytics.Data;

public sealed class ReqUserInfo() : ReqBase<ReqUserInfo.Params>("user_info")
{
    public sealed class Params
    {
        public string store_country = string.Empty;
        public int network_code = CarrierInfo.GetNetworkOperator();
    }
}
