namespace Brawnix.game.avatar;

/// <summary>The enemy's holder on the stage.</summary>
public sealed class enemyObjectScript : basePlayerObjectScript
{
}
