/*
 * Reports a loading step with its success and failure counts and the login flags, which the code
 * filling the record must set.
 */
using Vantor.Analytics.Plugin;

namespace Vantor.Analytics.Data;

public sealed class ReqLoadingProgress() : ReqBase<ReqLoadingProgress.Params>("loading_progress")
{
    public sealed class Params
    {
        /// <summary>
        /// Read when the record is constructed, like network_code below, and not refreshed by
        /// OnSpawn.
        /// </summary>
        public string device_model = AnalyticsDevice.Model;
        public int network_code = CarrierInfo.GetNetworkOperator();
        public int step;
        public string success_response_time = string.Empty;
        public int success_count;
        public int fail_count;
        public bool is_wifi;
        public long uid;
        public bool uid_first_login;
        public bool device_first_login;
        public bool uid_version_first_login;
        public bool device_version_first_login;
        public int app_start_count;
    }
}
