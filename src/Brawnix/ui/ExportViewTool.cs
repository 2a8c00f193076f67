using Brawnix.core;
using Brawnix.Engine.Runtime;
using Brawnix.Engine.UI;
using Brawnix.services;

namespace Brawnix.ui;

/// <summary>Click binding for exported nodes: the node's click interval, its click sound, then the handler; the click goes no further up.</summary>
public static class ExportViewTool
{
    public const string NO_CLICK_SOUND = "NO_CLICK_SOUND";

    /// <summary>Sound file name played for clicks on nodes without a sound of their own; empty = silent.</summary>
    public static string default_click_sound = "";

    static ExportViewTool() => GameStatics.Register(() => default_click_sound = "");

    public static void setDefaultClickSound(string name) => default_click_sound = name ?? "";

    public static void bindClickFunc(GObject node, Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        bindClickFunc(node, _ => callback());
    }

    public static void bindClickFunc(GObject node, Action<EventContext> callback)
    {
        ArgumentNullException.ThrowIfNull(node);
        ArgumentNullException.ThrowIfNull(callback);
        var lastClickTime = 0f;
        node.OnClick.Add(ctx =>
        {
            if (node.ClickInterval > 0f)
            {
                var now = EngineRuntime.Current?.Time.Time ?? 0f;
                if (now < lastClickTime)
                {
                    // Swallowed: neither this handler nor a parent's hears the early click.
                    ctx.StopPropagation();
                    return;
                }

                lastClickTime = now + node.ClickInterval;
            }

            var sound = node.ClickSound;
            if (sound != NO_CLICK_SOUND)
            {
                var name = string.IsNullOrEmpty(sound) ? default_click_sound : sound;
                if (!string.IsNullOrEmpty(name))
                {
                    mgrSound.playSound(name);
                }
            }

            callback(ctx);
            ctx.StopPropagation();
        });
    }
}
