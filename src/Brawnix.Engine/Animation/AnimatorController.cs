using System.Text.Json;
using System.Text.Json.Nodes;

namespace Brawnix.Engine.Animation;

/// <summary>A state machine description shared by every animator that uses it (content file ".controller").</summary>
public sealed class AnimatorController
{
    public string Name { get; init; } = "";

    public List<AnimatorParameter> Parameters { get; } = [];

    public List<AnimatorLayer> Layers { get; } = [];

    /// <summary>
    /// {"parameters": [{"name", "value"}], "layers": [{"name", "weight", "defaultState", "states": [{"name",
    /// "clip": key or inline clip, "speed", "speedParameter", "next", "fade", "behaviours": [{"type", "fields"}]}]}]}.
    /// </summary>
    public static AnimatorController Parse(string name, string json, Func<string, AnimationClip?> loadClip)
    {
        var root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true })
            as JsonObject ?? throw new FormatException($"controller '{name}' is not a JSON object");
        var controller = new AnimatorController { Name = root["name"]?.GetValue<string>() ?? name };
        foreach (var p in root["parameters"] as JsonArray ?? [])
        {
            controller.Parameters.Add(new AnimatorParameter(p!["name"]!.GetValue<string>(), p["value"]?.GetValue<float>() ?? 1f));
        }

        foreach (var l in root["layers"] as JsonArray ?? [])
        {
            var lo = (JsonObject)l!;
            var layer = new AnimatorLayer
            {
                Name = lo["name"]?.GetValue<string>() ?? $"Layer {controller.Layers.Count}",
                Weight = lo["weight"]?.GetValue<float>() ?? 1f,
                DefaultState = lo["defaultState"]?.GetValue<string>(),
            };
            foreach (var s in lo["states"] as JsonArray ?? [])
            {
                var so = (JsonObject)s!;
                var state = new AnimatorState(so["name"]!.GetValue<string>())
                {
                    Speed = so["speed"]?.GetValue<float>() ?? 1f,
                    SpeedParameter = so["speedParameter"]?.GetValue<string>(),
                    Next = so["next"]?.GetValue<string>(),
                    Fade = so["fade"]?.GetValue<float>() ?? 0.12f,
                };
                state.Clip = so["clip"] switch
                {
                    JsonValue v when v.GetValue<string>() is { } key => loadClip(key),
                    JsonObject inline => AnimationClip.FromNode(state.Name, inline),
                    _ => null,
                };
                foreach (var b in so["behaviours"] as JsonArray ?? [])
                {
                    if (b is JsonObject bo && bo["type"]?.GetValue<string>() is { } type)
                    {
                        state.Behaviours.Add(new StateBehaviourDescription(type, bo["fields"] as JsonObject));
                    }
                }

                layer.States.Add(state);
            }

            controller.Layers.Add(layer);
        }

        return controller;
    }
}

public sealed record AnimatorParameter(string Name, float DefaultValue);

public sealed class AnimatorLayer
{
    public string Name { get; init; } = "";

    /// <summary>Starting weight (layer 0 always counts as 1).</summary>
    public float Weight { get; init; } = 1f;

    /// <summary>The state entered at start; none = the layer drives nothing until a state is played.</summary>
    public string? DefaultState { get; init; }

    public List<AnimatorState> States { get; } = [];

    public int IndexOf(int shortNameHash)
    {
        for (var i = 0; i < States.Count; i++)
        {
            if (States[i].ShortNameHash == shortNameHash)
            {
                return i;
            }
        }

        return -1;
    }
}

public sealed class AnimatorState
{
    public AnimatorState(string name)
    {
        Name = name;
        ShortNameHash = Animator.StringToHash(name);
    }

    public string Name { get; }

    public int ShortNameHash { get; }

    /// <summary>No clip = an empty state (the layer lets the layers below show through).</summary>
    public AnimationClip? Clip { get; set; }

    public float Speed { get; init; } = 1f;

    /// <summary>A float parameter that multiplies <see cref="Speed"/>.</summary>
    public string? SpeedParameter { get; init; }

    /// <summary>The state to move to when a non-looping clip ends (none = hold the last pose).</summary>
    public string? Next { get; init; }

    /// <summary>Cross-fade seconds into this state.</summary>
    public float Fade { get; init; } = 0.12f;

    public bool Loop => Clip?.Loop ?? true;

    public float Length => Clip?.Length ?? 0f;

    public List<StateBehaviourDescription> Behaviours { get; } = [];
}

public sealed record StateBehaviourDescription(string Type, JsonObject? Fields);
