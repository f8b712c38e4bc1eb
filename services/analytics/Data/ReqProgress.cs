/*
 * Reports a progress step; the model and network code are read at construction, while is_wifi
 * stays false until set.
 */
using Vantor.Analytics.Plugin;

namespace Vantor.Analytics.Data;

public sealed class ReqProgress() : ReqBase<ReqProgress.Params>("progress")
{
    public sealed class Params
    {
        public int step;
        public bool init;
        public string device_model = AnalyticsDevice.Model;
        public int network_code = CarrierInfo.GetNetworkOperator();
        public bool is_wifi;
    }
}
