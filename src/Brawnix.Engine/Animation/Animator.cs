using System.Numerics;
using Brawnix.Engine.Logging;
using Brawnix.Engine.Mathematics;
using Brawnix.Engine.Scene;

namespace Brawnix.Engine.Animation;

/// <summary>
/// Plays a controller's layered state machine on the object's named child transforms. Layers are
/// applied in order and override the layers below by their weight (layer 0 always counts fully);
/// float parameters scale the playback speed of the states that name them.
/// </summary>
public sealed partial class Animator : Behaviour
{
    private List<Channel> channels = [];
    private LayerRuntime[] layers = [];
    private float[] parameters = [];
    private Vector3[] values = [];
    private Quaternion[] rotations = [];
    private Vector3[] beforeValues = [];
    private Quaternion[] beforeRotations = [];
    private bool bound;

    /// <summary>Content key of the controller file (".controller").</summary>
    public string? Controller { get; set; }

    /// <summary>The controller in use; set it directly or let <see cref="Controller"/> load it.</summary>
    public AnimatorController? ControllerAsset { get; set; }

    /// <summary>Multiplies every layer's playback speed.</summary>
    public float Speed { get; set; } = 1f;

    public int LayerCount => ControllerAsset?.Layers.Count ?? 0;

    public bool IsBound => bound;

    /// <summary>A stable hash of a state name, the "short-name hash" of state records.</summary>
    public static int StringToHash(string name)
    {
        unchecked
        {
            var h = (int)2166136261;
            foreach (var c in name)
            {
                h = (h ^ c) * 16777619;
            }

            return h;
        }
    }

    public int GetLayerIndex(string layerName)
    {
        var list = ControllerAsset?.Layers;
        for (var i = 0; list != null && i < list.Count; i++)
        {
            if (list[i].Name == layerName)
            {
                return i;
            }
        }

        return -1;
    }

    public string GetLayerName(int layerIndex) => ControllerAsset?.Layers[layerIndex].Name ?? "";

    public float GetLayerWeight(int layerIndex)
    {
        EnsureBound();
        return layerIndex == 0 ? 1f : layerIndex >= 0 && layerIndex < layers.Length ? layers[layerIndex].Weight : 0f;
    }

    public void SetLayerWeight(int layerIndex, float weight)
    {
        EnsureBound();
        if (layerIndex >= 0 && layerIndex < layers.Length)
        {
            layers[layerIndex].Weight = Math.Clamp(weight, 0f, 1f);
        }
    }

    public bool HasState(int layerIndex, int stateShortNameHash)
    {
        var list = ControllerAsset?.Layers;
        return list != null && layerIndex >= 0 && layerIndex < list.Count && list[layerIndex].IndexOf(stateShortNameHash) >= 0;
    }

    public bool HasState(int layerIndex, string stateName) => HasState(layerIndex, StringToHash(stateName));

    public float GetFloat(string name)
    {
        EnsureBound();
        var i = ParameterIndex(name);
        return i >= 0 ? parameters[i] : 0f;
    }

    public void SetFloat(string name, float value)
    {
        EnsureBound();
        var i = ParameterIndex(name);
        if (i >= 0)
        {
            parameters[i] = value;
        }
        else
        {
            Log.Warning($"animator on '{GameObject.Name}': no parameter '{name}'");
        }
    }

    /// <summary>Plays a state from <paramref name="normalizedTime"/> (0 = the start); layer −1 = the first layer that has it.</summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f) => Play(StringToHash(stateName), layer, normalizedTime);

    public void Play(int stateShortNameHash, int layer = -1, float normalizedTime = 0f)
    {
        EnsureBound();
        if (ControllerAsset == null)
        {
            return;
        }

        if (layer < 0)
        {
            for (var i = 0; i < layers.Length && layer < 0; i++)
            {
                if (HasState(i, stateShortNameHash))
                {
                    layer = i;
                }
            }
        }

        if (layer < 0 || layer >= layers.Length)
        {
            return;
        }

        var index = ControllerAsset.Layers[layer].IndexOf(stateShortNameHash);
        if (index < 0)
        {
            Log.Warning($"animator on '{GameObject.Name}': layer {layer} has no such state");
            return;
        }

        Enter(layer, index, normalizedTime, restartSame: true);
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        EnsureBound();
        if (ControllerAsset == null || layerIndex < 0 || layerIndex >= layers.Length || layers[layerIndex].State < 0)
        {
            return default;
        }

        return InfoOf(layerIndex, layers[layerIndex].State, layers[layerIndex].Time);
    }

    /// <summary>Advances every layer by <paramref name="delta"/> seconds and poses the transforms.</summary>
    public void Step(float delta)
    {
        EnsureBound();
        if (ControllerAsset == null)
        {
            return;
        }

        for (var l = 0; l < layers.Length; l++)
        {
            Advance(l, delta);
        }

        Evaluate();
    }

    protected internal override void Awake()
    {
        AnimationSystem.Of(Runtime).Add(this);
        EnsureBound();
    }

    protected internal override void OnDestroy() => AnimationSystem.Of(Runtime).Remove(this);

    protected internal override void OnCloned()
    {
        // Each copy binds to its own transforms and keeps its own layer state.
        bound = false;
        channels = [];
        layers = [];
        parameters = [];
    }

    private void EnsureBound()
    {
        if (bound)
        {
            return;
        }

        if (ControllerAsset == null && Controller != null && GameObject.World != null)
        {
            ControllerAsset = AnimatorLibrary.Of(Runtime).LoadController(Controller);
        }

        if (ControllerAsset == null)
        {
            return;
        }

        bound = true;
        Bind(ControllerAsset);
    }

    private int ParameterIndex(string name)
    {
        var list = ControllerAsset?.Parameters;
        for (var i = 0; list != null && i < list.Count; i++)
        {
            if (list[i].Name == name)
            {
                return i;
            }
        }

        return -1;
    }

    private sealed class Channel
    {
        public required Transform? Target;
        public required AnimatedProperty Property;
        public Vector3 Rest;
        public Quaternion RestRotation;
    }
}
