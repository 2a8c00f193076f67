using Brawnix.Engine.Scene;

namespace Brawnix.ui.guide;

/// <summary>Marks a scene object with the guide step it belongs to; it has no behaviour of its own.</summary>
public sealed class guideStepScript : Behaviour
{
    public int stepId;
}
