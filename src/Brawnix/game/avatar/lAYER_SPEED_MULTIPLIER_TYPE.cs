namespace Brawnix.game.avatar;

/// <summary>Float parameters of the avatar's state machine that scale the lifting animations.</summary>
public static class lAYER_SPEED_MULTIPLIER_TYPE
{
    public const string RightLayerSpeed = "RightLayerSpeed";
    public const string LeftLayerSpeed = "LeftLayerSpeed";
    public const string HeadJiTaiMeiAtkSpeed = "HeadJiTaiMeiAtkSpeed";
}
