using Tarnwick.Platform;

namespace Tarnwick;

/// <summary>
/// Sits on a state of the zombie's controller: entering it picks a random blend value and a
/// random playback pace, so a crowd does not move in step.
/// </summary>
public sealed class Behaviour_random : StateMachineBehaviourBase
{
    public string float_name = string.Empty;
    public string pause_name = string.Empty;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo info)
    {
        var random = Engine.Current.Random;
        animator.SetFloat(float_name, random.Range(0f, 1f));
        animator.SetFloat(pause_name, random.Range(0.5f, 1f));
    }
}
