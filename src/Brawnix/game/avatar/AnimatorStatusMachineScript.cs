using Brawnix.core;
using Brawnix.Engine.Animation;

namespace Brawnix.game.avatar;

/// <summary>Attached to the hand layers' lifting states: reports their end so the avatar may lift again.</summary>
public sealed class AnimatorStatusMachineScript : StateMachineBehaviour
{
    // One state reports one end per lift, long read before its next end: the payload is reused.
    private readonly AnimatorStatusMachineParam param = new();

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (layerIndex <= 0)
        {
            return;
        }

        param.animator = animator;
        param.stateInfo = stateInfo;
        param.layerIndex = layerIndex;
        QXEventDispatcher.DispatchEvent(EventName.MSG_ON_ANIMATOR_STATE_EXIT, param);
    }
}
