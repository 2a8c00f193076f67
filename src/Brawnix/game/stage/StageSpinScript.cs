/*
 * Poses its object relative to the local position and rotation captured in Start, working from the
 * total elapsed time each frame instead of adding small steps, so rounding does not build up.
 */
using System.Numerics;
using Brawnix.Engine.Runtime;
using Brawnix.Engine.Scene;

namespace Brawnix.game.stage;

/// <summary>Keeps a stage decoration moving: a turn about <see cref="axis"/> and an optional bob up and down.</summary>
public sealed class StageSpinScript : Behaviour
{
    public float degreesPerSecond;
    public Vector3 axis = Vector3.UnitY;
    public float bobHeight;
    public float bobPeriod = 1f;

    private Vector3 basePosition;
    private Quaternion baseRotation;
    private float elapsed;

    protected override void Start()
    {
        basePosition = Transform.LocalPosition;
        baseRotation = Transform.LocalRotation;
    }

    protected override void Update()
    {
        elapsed += EngineRuntime.Current?.Time.DeltaTime ?? 0f;
        if (degreesPerSecond != 0 && axis != Vector3.Zero)
        {
            // Wrapped to one turn before the change to radians: 90 degrees per second after 5 s
            // gives 450, which becomes 90.
            var angle = (elapsed * degreesPerSecond % 360f) * MathF.PI / 180f;
            Transform.LocalRotation = baseRotation * Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle);
        }

        if (bobHeight != 0 && bobPeriod > 0)
        {
            Transform.LocalPosition = basePosition + new Vector3(0, bobHeight * MathF.Sin(elapsed * MathF.Tau / bobPeriod), 0);
        }
    }
}
