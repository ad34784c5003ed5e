using System.Text.Json;

namespace Engine.ChannelSdk;

/// <summary>
/// The aggregation SDK's listener, a component: the SDK's Java side calls the public methods by name with one
/// text (a JSON object: "uid", "userName", "token" for an account, "errMsg" for an error, "orderId",
/// "cpOrderId", "extraParam" for a payment; absent keys read as ""), and each turns it into its record and calls
/// the handler of the same name. Text that is not a JSON object ends the call with a <see cref="FormatException"/>.
/// </summary>
public abstract class AggregationSdkListener : ScriptBehaviour
{
#pragma warning disable IDE1006 // the SDK's method names
    // ---- called by name

    public void onInitSuccess(string text) => onInitSuccess();

    public void onInitFailed(string text) => onInitFailed(new AggregationError(Read(text, "errMsg")));

    public void onLoginSuccess(string text) => onLoginSuccess(User(text));

    public void onSwitchAccountSuccess(string text) => onSwitchAccountSuccess(User(text));

    public void onLoginFailed(string text) => onLoginFailed(new AggregationError(Read(text, "errMsg")));

    public void onLogoutSuccess(string text) => onLogoutSuccess();

    public void onPaySuccess(string text) => onPaySuccess(PayResult(text));

    public void onPayFailed(string text) => onPayFailed(PayResult(text));

    public void onPayCancel(string text) => onPayCancel(PayResult(text));

    public void onExitSuccess(string text) => onExitSuccess();

    // ---- handlers, in slot order

    protected abstract void onInitSuccess();

    protected abstract void onInitFailed(AggregationError error);

    protected abstract void onLoginSuccess(AggregationUser user);

    protected abstract void onSwitchAccountSuccess(AggregationUser user);

    protected abstract void onLoginFailed(AggregationError error);

    protected abstract void onLogoutSuccess();

    protected abstract void onPaySuccess(AggregationPayResult result);

    protected abstract void onPayFailed(AggregationPayResult result);

    protected abstract void onPayCancel(AggregationPayResult result);

    protected abstract void onExitSuccess();
#pragma warning restore IDE1006

    // ---- reading the texts

    private static AggregationUser User(string text)
    {
        using var json = Parse(text);
        return new AggregationUser(Member(json, "uid"), Member(json, "userName"), Member(json, "token"));
    }

    private static AggregationPayResult PayResult(string text)
    {
        using var json = Parse(text);
        return new AggregationPayResult(Member(json, "orderId"), Member(json, "cpOrderId"), Member(json, "extraParam"));
    }

    private static string Read(string text, string key)
    {
        using var json = Parse(text);
        return Member(json, key);
    }

    private static JsonDocument Parse(string text)
    {
        try
        {
            var json = JsonDocument.Parse(text ?? "");
            if (json.RootElement.ValueKind == JsonValueKind.Object) return json;
            json.Dispose();
        }
        catch (JsonException)
        {
        }
        // The answers carry tokens: the error does not quote them.
        throw new FormatException("The aggregation SDK's answer is not a JSON object.");
    }

    private static string Member(JsonDocument json, string key) =>
        !json.RootElement.TryGetProperty(key, out var v) ? ""
        : v.ValueKind == JsonValueKind.String ? v.GetString() ?? ""
        : v.ValueKind == JsonValueKind.Null ? "" : v.GetRawText();
}
