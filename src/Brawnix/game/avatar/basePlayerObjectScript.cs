using Brawnix.Engine.Scene;

namespace Brawnix.game.avatar;

/// <summary>Marks a stage holder of a lifter; the avatar below it keeps its hand items at their size as the holder grows.</summary>
public class basePlayerObjectScript : Behaviour
{
}
