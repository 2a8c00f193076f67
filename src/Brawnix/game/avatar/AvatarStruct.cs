namespace Brawnix.game.avatar;

/// <summary>One lifter's parameters; the stage makes a new one whenever they change.</summary>
public sealed class AvatarStruct
{
    public int avatarId;
    public int liftingSpeedLevel;
    public int liftingItemLevel;
    public bool bDoubleHand;
    public bool bDoubleMuscle;
    public bool bEnemy;
    public float liftingAppendTime;
}
