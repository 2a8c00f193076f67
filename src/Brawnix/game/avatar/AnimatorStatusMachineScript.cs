using Brawnix.core;
using Brawnix.Engine.Animation;

namespace Brawnix.game.avatar;

/// <summary>Attached to the hand layers' lifting states: reports their end so the avatar may lift again.</summary>
public sealed class AnimatorStatusMachineScript : StateMachineBehaviour
{
    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (layerIndex <= 0)
        {
            return;
        }

        QXEventDispatcher.DispatchEvent(EventName.MSG_ON_ANIMATOR_STATE_EXIT, new AnimatorStatusMachineParam
        {
            animator = animator,
            stateInfo = stateInfo,
            layerIndex = layerIndex,
        });
    }
}
