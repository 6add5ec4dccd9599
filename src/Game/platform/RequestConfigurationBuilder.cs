/*
 * Gathers settings through chained setters that return this same builder, then Build makes the
 * configuration. Setters may be skipped or come in any order, and the last call for a setting
 * wins.
 */
namespace Halvane.Caddow;

/// <summary>Builds an <see cref="AppOpenRequestConfiguration"/> step by step.</summary>
public sealed class RequestConfigurationBuilder
{
    private ChildDirectedTreatment childDirected = ChildDirectedTreatment.Unspecified;
    private bool sameAppKey;
    private List<string> testDeviceIds = new();

    public RequestConfigurationBuilder SetTagForChildDirectedTreatment(ChildDirectedTreatment treatment)
    {
        childDirected = treatment;
        return this;
    }

    public RequestConfigurationBuilder SetSameAppKeyEnabled(bool enabled)
    {
        sameAppKey = enabled;
        return this;
    }

    public RequestConfigurationBuilder SetTestDeviceIds(IEnumerable<string> ids)
    {
        // Replaces earlier ids instead of adding to them.
        testDeviceIds = new List<string>(ids);
        return this;
    }

    /// <summary>
    /// ToArray copies, so reusing the builder leaves earlier configurations' ids alone.
    /// </summary>
    public AppOpenRequestConfiguration Build() => new(childDirected, sameAppKey, testDeviceIds.ToArray());
}
