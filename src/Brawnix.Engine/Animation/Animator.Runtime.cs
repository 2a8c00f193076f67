/*
 * Holds the working half of the animator: binding a controller to transforms, moving layers
 * through their states, and mixing the pose. Bind runs once per binding and gives each animated
 * property of a transform one channel, an index shared by the value arrays and by all layers. Each
 * step then calls Advance for every layer, which moves time and may change state through Enter,
 * and after that Evaluate, which mixes the layers into the channels and writes the transforms. The
 * controller itself is only read; playback state lives in the layer records here.
 */
using System.Numerics;
using Brawnix.Engine.Logging;
using Brawnix.Engine.Mathematics;
using Brawnix.Engine.Scene;

namespace Brawnix.Engine.Animation;

public sealed partial class Animator
{
    /// <summary>
    /// Expects an empty channel list and ControllerAsset already set, since Enter reads it. The
    /// caller marks the animator as bound first, so a state callback fired from here can use the
    /// public methods without binding again.
    /// </summary>
    private void Bind(AnimatorController controller)
    {
        // Same order as the controller's list, because ParameterIndex finds a name there and uses
        // its index here.
        parameters = controller.Parameters.Select(p => p.DefaultValue).ToArray();
        layers = new LayerRuntime[controller.Layers.Count];
        var index = new Dictionary<(Transform?, string, AnimatedProperty), int>();
        for (var l = 0; l < layers.Length; l++)
        {
            var layer = controller.Layers[l];
            var rt = new LayerRuntime { Weight = layer.Weight, States = new StateBinding[layer.States.Count] };
            for (var s = 0; s < layer.States.Count; s++)
            {
                var state = layer.States[s];
                var curves = state.Clip?.Curves ?? [];
                var map = new int[curves.Count];
                for (var c = 0; c < curves.Count; c++)
                {
                    var curve = curves[c];
                    var target = curve.Path.Length == 0 ? Transform : Transform.Find(curve.Path);
                    if (target == null)
                    {
                        // A curve whose transform is not found is marked and skipped, so the rest
                        // of the clip still plays.
                        map[c] = -1;
                        continue;
                    }

                    var key = (target, curve.Path, curve.Property);
                    // Curves from different states and layers that drive the same property of the
                    // same transform share a channel, which is what lets them blend or override
                    // each other.
                    if (!index.TryGetValue(key, out var ch))
                    {
                        ch = channels.Count;
                        index[key] = ch;
                        channels.Add(new Channel
                        {
                            Target = target,
                            Property = curve.Property,
                            Rest = curve.Property == AnimatedProperty.Position ? target.LocalPosition : target.LocalScale,
                            RestRotation = target.LocalRotation,
                        });
                    }

                    map[c] = ch;
                }

                rt.States[s] = new StateBinding { CurveChannels = map, Behaviours = CreateBehaviours(state) };
            }

            layers[l] = rt;
        }

        // Needs a second pass, since the number of channels is known only after every layer has
        // been walked.
        foreach (var b in layers.SelectMany(l => l.States))
        {
            b.HasChannel = new bool[channels.Count];
            foreach (var ch in b.CurveChannels)
            {
                if (ch >= 0)
                {
                    b.HasChannel[ch] = true;
                }
            }
        }

        values = new Vector3[channels.Count];
        rotations = new Quaternion[channels.Count];
        beforeValues = new Vector3[channels.Count];
        beforeRotations = new Quaternion[channels.Count];
        for (var l = 0; l < layers.Length; l++)
        {
            var def = controller.Layers[l].DefaultState;
            layers[l].State = -1;
            layers[l].Previous = -1;
            // An unknown name gives -1 and leaves the layer without a state, as if no default were
            // set.
            if (def != null && controller.Layers[l].IndexOf(StringToHash(def)) is var si and >= 0)
            {
                Enter(l, si, 0f, restartSame: false, fade: false);
            }
        }
    }

    private StateMachineBehaviour[] CreateBehaviours(AnimatorState state)
    {
        if (state.Behaviours.Count == 0)
        {
            return [];
        }

        var list = new List<StateMachineBehaviour>();
        foreach (var d in state.Behaviours)
        {
            var b = StateBehaviourFactory.Create(d, GameObject.Name);
            if (b != null)
            {
                list.Add(b);
            }
        }

        return [.. list];
    }

    private void Enter(int layer, int state, float normalizedTime, bool restartSame, bool fade = true)
    {
        var rt = layers[layer];
        var def = ControllerAsset!.Layers[layer].States[state];
        // Playing the current state again only moves its time: no exit or enter callbacks and no
        // new fade. Clearing Ended lets a finished state run once more.
        if (rt.State == state && restartSame)
        {
            rt.Time = normalizedTime * def.Length;
            rt.Ended = false;
            return;
        }

        // Advance has already reported the exit of a state that ended. The call comes before State
        // changes, so callbacks still see the old state as current.
        if (rt.State >= 0 && !rt.Ended)
        {
            NotifyExit(layer, rt.State, rt.Time);
        }

        if (fade && rt.State >= 0 && def.Fade > 0)
        {
            // Only one outgoing state is kept: a change in the middle of a fade drops the older
            // one and fades from the current state alone.
            rt.Previous = rt.State;
            rt.PreviousTime = rt.Time;
            rt.FadeLength = def.Fade;
            rt.FadeElapsed = 0f;
        }
        else
        {
            rt.Previous = -1;
        }

        rt.State = state;
        // Half of a 2 second clip starts at 1 second; a state without a clip has length 0 and
        // starts at 0.
        rt.Time = normalizedTime * def.Length;
        rt.Ended = false;
        foreach (var b in rt.States[state].Behaviours)
        {
            // Each callback is guarded by itself, so one that throws is logged and the others
            // still run.
            try
            {
                b.OnStateEnter(this, InfoOf(layer, state, rt.Time), layer);
            }
            catch (Exception e)
            {
                Log.Error($"{b.GetType().Name}.OnStateEnter failed: {e}");
            }
        }
    }

    private void NotifyExit(int layer, int state, float time)
    {
        var behaviours = layers[layer].States[state].Behaviours;
        if (behaviours.Length == 0)
        {
            return;
        }

        var info = InfoOf(layer, state, time);
        foreach (var b in behaviours)
        {
            try
            {
                b.OnStateExit(this, info, layer);
            }
            catch (Exception e)
            {
                Log.Error($"{b.GetType().Name}.OnStateExit failed: {e}");
            }
        }
    }

    private AnimatorStateInfo InfoOf(int layer, int state, float time)
    {
        var def = ControllerAsset!.Layers[layer].States[state];
        var length = def.Length;
        // The normalized time is not wrapped: 5 seconds into a looping 2 second clip gives 2.5. A
        // state of zero length reports 1.
        return new AnimatorStateInfo(def.ShortNameHash, def.Name, length > 0 ? time / length : 1f, length, SpeedOf(def), def.Loop);
    }

    private float SpeedOf(AnimatorState def)
    {
        var speed = def.Speed * Speed;
        if (def.SpeedParameter != null)
        {
            // A name the controller does not define is ignored and leaves the speed unchanged.
            var p = ParameterIndex(def.SpeedParameter);
            if (p >= 0)
            {
                speed *= parameters[p];
            }
        }

        return speed;
    }

    private void Advance(int layer, float delta)
    {
        var rt = layers[layer];
        var states = ControllerAsset!.Layers[layer].States;
        if (rt.Previous >= 0)
        {
            // The outgoing state keeps playing at its own speed, while the fade runs on plain
            // seconds and is not affected by Speed.
            rt.PreviousTime += delta * SpeedOf(states[rt.Previous]);
            rt.FadeElapsed += delta;
            if (rt.FadeElapsed >= rt.FadeLength)
            {
                rt.Previous = -1;
            }
        }

        if (rt.State < 0 || rt.Ended)
        {
            return;
        }

        var def = states[rt.State];
        // Time of a looping state grows or falls without limit, and Apply wraps it when sampling.
        rt.Time += delta * SpeedOf(def);
        if (def.Loop || def.Clip == null && def.Next == null)
        {
            return;
        }

        // With a negative speed a non-looping state never gets here; its time goes below zero and
        // Apply holds the first pose.
        if (rt.Time < def.Length)
        {
            return;
        }

        // A non-looping state ends once: it is reported, then hands over to its next state (or holds).
        rt.Time = def.Length;
        // Set before the callbacks, so a change of state made by one of them does not report this
        // exit again.
        rt.Ended = true;
        NotifyExit(layer, rt.State, rt.Time);
        if (def.Next != null && ControllerAsset.Layers[layer].IndexOf(StringToHash(def.Next)) is var next and >= 0)
        {
            rt.Ended = false;
            var ended = rt.State;
            // With no current state Enter sends no second exit. It cannot know what to fade from
            // either, so the fade is set up below from the ended state, held at its last pose.
            rt.State = -1;
            Enter(layer, next, 0f, restartSame: false, fade: false);
            if (states[next].Fade > 0)
            {
                rt.Previous = ended;
                rt.PreviousTime = def.Length;
                rt.FadeLength = states[next].Fade;
                rt.FadeElapsed = 0f;
            }
        }
    }

    private void Evaluate()
    {
        // Starting from the rest pose captured at binding keeps blends from piling up frame after
        // frame, and gives channels that no state drives their rest value.
        for (var c = 0; c < channels.Count; c++)
        {
            values[c] = channels[c].Rest;
            rotations[c] = channels[c].RestRotation;
        }

        for (var l = 0; l < layers.Length; l++)
        {
            var rt = layers[l];
            var w = l == 0 ? 1f : rt.Weight;
            if (w <= 0 || rt.State < 0)
            {
                continue;
            }

            var states = ControllerAsset!.Layers[l].States;
            if (rt.Previous >= 0)
            {
                var f = Math.Clamp(rt.FadeElapsed / rt.FadeLength, 0f, 1f);
                // Keeps the result of the layers below, so channels that only the outgoing state
                // drives can fade back to it.
                Array.Copy(values, beforeValues, values.Length);
                Array.Copy(rotations, beforeRotations, rotations.Length);
                Apply(states[rt.Previous], rt.States[rt.Previous], rt.PreviousTime, w);
                var current = rt.States[rt.State];
                foreach (var ch in rt.States[rt.Previous].CurveChannels)
                {
                    if (ch >= 0 && !current.HasChannel[ch])
                    {
                        values[ch] = Vector3.Lerp(values[ch], beforeValues[ch], f);
                        rotations[ch] = Quaternion.Slerp(rotations[ch], beforeRotations[ch], f);
                    }
                }

                // Laid over the outgoing pose: at full weight and f = 0.25, a channel both states
                // drive gets 75% of the old and 25% of the new.
                Apply(states[rt.State], current, rt.Time, w * f);
            }
            else
            {
                Apply(states[rt.State], rt.States[rt.State], rt.Time, w);
            }
        }

        for (var c = 0; c < channels.Count; c++)
        {
            var ch = channels[c];
            if (ch.Target is not { } t)
            {
                continue;
            }

            switch (ch.Property)
            {
                case AnimatedProperty.Position:
                    t.LocalPosition = values[c];
                    break;
                case AnimatedProperty.Rotation:
                    t.LocalRotation = rotations[c];
                    break;
                default:
                    t.LocalScale = values[c];
                    break;
            }
        }
    }

    private void Apply(AnimatorState def, StateBinding binding, float time, float weight)
    {
        if (def.Clip is not { } clip || weight <= 0)
        {
            return;
        }

        // For a looping 2 second clip, time 5 samples at 1 and time -0.5 at 1.5.
        var t = clip.Loop ? PositiveModulo(time, clip.Length) : Math.Clamp(time, 0f, clip.Length);
        var curves = clip.Curves;
        for (var i = 0; i < curves.Count; i++)
        {
            var ch = binding.CurveChannels[i];
            if (ch < 0)
            {
                continue;
            }

            var v = curves[i].Evaluate(t, clip.Length, clip.Loop);
            if (curves[i].Property == AnimatedProperty.Rotation)
            {
                // Converted before mixing, so states and layers blend as rotations and not as
                // angles.
                var q = EulerAngles.ToQuaternion(v);
                rotations[ch] = weight >= 1f ? q : Quaternion.Slerp(rotations[ch], q, weight);
            }
            else
            {
                values[ch] = weight >= 1f ? v : Vector3.Lerp(values[ch], v, weight);
            }
        }
    }

    private static float PositiveModulo(float t, float length)
    {
        // The % operator keeps the sign of t, so a negative remainder is moved up by one length.
        var m = t % length;
        return m < 0 ? m + length : m;
    }

    private sealed class LayerRuntime
    {
        public float Weight;
        /// <summary>
        /// -1 means no state, and the layer is then left out of the pose; Previous is -1 when no
        /// fade is running.
        /// </summary>
        public int State = -1;
        public float Time;
        public bool Ended;
        public int Previous = -1;
        public float PreviousTime;
        public float FadeLength;
        public float FadeElapsed;
        public StateBinding[] States = [];
    }

    private sealed class StateBinding
    {
        /// <summary>
        /// One entry per curve of the state's clip, in the same order, holding a channel index or
        /// -1; HasChannel is indexed by channel instead.
        /// </summary>
        public int[] CurveChannels = [];
        public bool[] HasChannel = [];
        public StateMachineBehaviour[] Behaviours = [];
    }
}
