using System.Numerics;
using Brawnix.Engine.Animation;
using Brawnix.Engine.Scene;
using Brawnix.Engine.Tweens;

namespace Brawnix.game.avatar;

/// <summary>A separately animated head: its own state machine, and a holder (its parent) that grows with the body value.</summary>
public sealed class avatarHeadScript : Behaviour
{
    private Animator? animator;

    public void playRun() => playAni("run");

    public void playIdle() => playAni("idle");

    public void playAni(string aniName)
    {
        var a = headAnimator();
        if (a != null && a.HasState(0, Animator.StringToHash(aniName)))
        {
            a.Play(aniName, 0, 0f);
        }
    }

    /// <summary>Scales the head's holder to 0.6 + value × 1.3 ÷ 100 over 0.2 s.</summary>
    public void tryAdaptHeadScale(float value)
    {
        var parent = Transform.Parent;
        if (parent == null)
        {
            return;
        }

        Tween.Kill(parent);
        var s = 0.6f + (value * 1.3f / 100f);
        parent.TweenScale(new Vector3(s), 0.2f);
    }

    /// <summary>How far a big head reaches above the normal head line.</summary>
    public float getHeadHeightOffset()
    {
        var parent = Transform.Parent;
        return parent == null ? 0f : MathF.Max(0f, ((parent.LocalScale.X - 0.5f) * 0.684f) - 0.2f);
    }

    public void changeStateSpeed(float speed) => headAnimator()?.SetFloat(lAYER_SPEED_MULTIPLIER_TYPE.HeadJiTaiMeiAtkSpeed, speed);

    private Animator? headAnimator() => animator ??= GameObject.GetComponent<Animator>();
}
