using Brawnix.Engine.Scene;

namespace Brawnix.game.stage;

/// <summary>Marks the object under the ground where landmarks are placed.</summary>
public sealed class EarthBuildingObjectScript : Behaviour
{
}
