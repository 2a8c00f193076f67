namespace Brawnix.game.stage;

/// <summary>The game's one stage; all of its behaviour is the base's.</summary>
public sealed class stage01 : stageBase
{
}
