namespace Brawnix.Engine.Animation;

/// <summary>What a layer is playing: the state's short-name hash, time and length.</summary>
public readonly record struct AnimatorStateInfo(int ShortNameHash, string Name, float NormalizedTime, float Length, float SpeedMultiplier, bool Loop)
{
    public bool IsName(string name) => Animator.StringToHash(name) == ShortNameHash;
}
