namespace Brawnix.sdk;

/// <summary>
/// Ad points. Only the eligibility test the progression manager asks exists so far; until the ad
/// points are built no point is active.
/// </summary>
public sealed class mgrAdv : Brawnix.Engine.Scene.Behaviour
{
    public static bool checkActive(string advName, bool checkGuide) => false;
}
