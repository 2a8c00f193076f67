namespace Brawnix.sdkhost;

/// <summary>The ad rules and counters as the scheduler reaches them.</summary>
public interface IQXAdvRules
{
    /// <summary>Whether a scheme's or template's rule lets it serve the request.</summary>
    bool calcExp(string exp);

    /// <summary>Counts one event on one counter.</summary>
    void updateExpValue(string expKey);

    /// <summary>Replaces the counter names that exist.</summary>
    void updateExpKeys(List<string> expKeyArray);
}

/// <summary>The SDK's own rule expressions and counters.</summary>
public sealed class QXAdvExpRules : IQXAdvRules
{
    public bool calcExp(string exp) => QXAdvExpManager.calcExp(exp);

    public void updateExpValue(string expKey) => QXAdvExpManager.updateExpValue(expKey);

    public void updateExpKeys(List<string> expKeyArray) => QXAdvExpManager.updateExpKeys(expKeyArray);
}

/// <summary>For tests of the scheduler alone: every rule passes and nothing is counted.</summary>
public sealed class QXAdvRulesAllPass : IQXAdvRules
{
    public bool calcExp(string exp) => true;

    public void updateExpValue(string expKey)
    {
    }

    public void updateExpKeys(List<string> expKeyArray)
    {
    }
}
