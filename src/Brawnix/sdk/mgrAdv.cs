namespace Brawnix.sdk;

/// <summary>
/// Ad points. Only the eligibility test the progression manager asks exists so far; until the ad
/// points are built no point is active.
/// </summary>
public sealed class mgrAdv : Brawnix.Engine.Scene.Behaviour
{
    public static bool checkActive(string advName, bool checkGuide) => false;

    /// <summary>Requests the ad of a point; true when a request was sent. No point is active yet.</summary>
    public static bool dispatchAdv(string advName, string? param, bool ignoreCheck, bool showLoading) => false;

    public static void closeAdv(string advName)
    {
    }

    public static void onNativeAdvClick(string advName, object? userData)
    {
    }
}
