/*
 * Carries one purchase in an inapp_purchase event; spawning resets no parameter, so a reused
 * record holds the previous purchase until overwritten.
 */
namespace Vantor.Analytics.Data;

public sealed class ReqInappPurchase() : ReqBase<ReqInappPurchase.Params>("inapp_purchase")
{
    public sealed class Params
    {
        public string? order_id;
        public string? product_id;
        public string? currency_code;
        public string? currency_price;
        public string? receipt;
    }
}
