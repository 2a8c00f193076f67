namespace Brawnix.Engine.Animation;

/// <summary>
/// Code attached to an animator state (listed under the state's "behaviours" in the controller file).
/// Each animator gets its own instances.
/// </summary>
public abstract class StateMachineBehaviour
{
    public virtual void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }

    /// <summary>The state ended: its clip ran out (non-looping), or another state replaced it.</summary>
    public virtual void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
    }
}
