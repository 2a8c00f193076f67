using Brawnix.Engine.Scene;

namespace Brawnix.game.avatar;

/// <summary>The player's holder on the stage: the name pointer over the head and the two boost effects.</summary>
public sealed class playerObjectScript : basePlayerObjectScript
{
    public GameObject? nameWordObject;
    public GameObject? doubleMuscleObject;
    public GameObject? autoClickEffObject;
}
