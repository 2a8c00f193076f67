using System.Numerics;
using Brawnix.Engine.Mathematics;
using Brawnix.Engine.Scene;

namespace Brawnix.Engine.Animation;

/// <summary>
/// Holds this object's world rotation at a fixed turn relative to <see cref="Reference"/>, after the
/// animators have posed the frame: a hand that keeps what it carries upright however the arm swings.
/// </summary>
public sealed class KeepLevel : Behaviour
{
    /// <summary>The object whose rotation is followed (the avatar's root); none = the topmost parent.</summary>
    public Transform? Reference { get; set; }

    /// <summary>Euler degrees relative to the reference.</summary>
    public Vector3 Offset { get; set; }

    public void Apply()
    {
        var reference = Reference;
        if (reference == null)
        {
            reference = Transform;
            while (reference.Parent != null)
            {
                reference = reference.Parent;
            }
        }

        Transform.Rotation = reference.Rotation * EulerAngles.ToQuaternion(Offset);
    }

    protected internal override void Awake() => AnimationSystem.Of(Runtime).AddConstraint(this);

    protected internal override void OnDestroy() => AnimationSystem.Of(Runtime).RemoveConstraint(this);
}
