namespace Engine.ChannelSdk;

/// <summary>
/// The engine-side wrapper of the channel-aggregation SDK: one shared instance that carries login, pay, role
/// reports and exit to whichever channel the aggregation SDK was built for, and answers through its listener.
/// </summary>
public interface IAggregationSdk
{
    /// <summary>The listener that gets the SDK's answers; a later call replaces it.</summary>
    void setListener(AggregationSdkListener listener);

    void login();

    void logout();

    void pay(AggregationOrder order, AggregationRole role);

    void createRole(AggregationRole role);

    void enterGame(AggregationRole role);

    void updateRole(AggregationRole role);

    /// <summary>The channel shows an exit dialog of its own.</summary>
    bool isChannelHasExitDialog();

    void exit();
}
