using Brawnix.Engine.Animation;

namespace Brawnix.game.avatar;

/// <summary>Payload of "MSG_ON_ANIMATOR_STATE_EXIT": which state of which state machine ended, on which layer.</summary>
public sealed class AnimatorStatusMachineParam
{
    public Animator? animator;
    public AnimatorStateInfo stateInfo;
    public int layerIndex;
}
