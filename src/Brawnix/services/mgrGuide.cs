using Brawnix.core;
using Brawnix.Engine.Scene;

namespace Brawnix.services;

/// <summary>The tutorial guide. Dormant in this game: no screen starts a guide, so none is ever running.</summary>
public sealed partial class mgrGuide : Behaviour
{
    public static string? curExecutingGuideId;

    static mgrGuide() => GameStatics.Register(() => curExecutingGuideId = null);

    /// <summary>A step has been started and not completed.</summary>
    public static bool isGuiding() => !string.IsNullOrEmpty(curExecutingGuideId);

    /// <summary>The game has no compulsory guide: always true.</summary>
    public static bool isAllGuideFinished() => true;
}
