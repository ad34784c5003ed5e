/*
 * Names the JSON keys for reading the role, order and recharge texts, so a changed value here
 * stops matching what the scripts write.
 */
namespace sdk;

/// <summary>The keys of the three pay texts the scripts build (role, order and recharge objects).</summary>
public static class Constants
{
    public const string kRole_roleID = "roleID";
    public const string kRole_server = "server";
    public const string kRole_ingot = "ingot";
    public const string kRole_level = "level";
    public const string kRole_viplevel = "viplevel";
    public const string kRole_name = "name";
    public const string kRole_serverName = "serverName";
    public const string kRole_party = "party";
    public const string kOrder_product_id = "product_id";
    public const string kOrder_order_id = "order_id";
    public const string kOrder_callback = "callback";
    public const string kRecharge_content = "content";
    /// <summary>
    /// Same text as kRole_name; only the object being read tells a recharge name from a role name.
    /// </summary>
    public const string kRecharge_name = "name";
    public const string kRecharge_rmb = "rmb";
    public const string kRecharge_ID = "ID";
    public const string kRecharge_productID = "productID";
}
