namespace Brawnix.sdk;

/// <summary>Game statistics. Only the common event the progression manager reports exists so far; it is not sent anywhere yet.</summary>
public static class GameStatistics
{
    public static void statisCommonEvent(string id, string param1, string param2, object? userParams)
    {
    }

    public static void statisOnStageStart(string stageName, string reason, object? userParams)
    {
    }

    public static void statisOnStageEnd(string stageName, string result, string reason, object? userParams)
    {
    }
}
