using System.Numerics;
using Brawnix.core;
using Brawnix.Engine.Runtime;
using Brawnix.Engine.Scene;
using Brawnix.Engine.UI;
using Brawnix.services;

namespace Brawnix.ui;

/// <summary>Effects: object templates shown inside holder nodes of the panel, drawn into the holder's rectangle.</summary>
public abstract partial class PanelBase
{
    /// <summary>
    /// Loads the template at <paramref name="url"/> and shows an instance in the middle of
    /// <paramref name="holder"/> at <paramref name="scale"/> design pixels per unit; with a
    /// <paramref name="duration"/> above 0 it is removed after that many seconds.
    /// </summary>
    public void addEffect(string url, GGraph holder, float duration = 0f, float scale = 1f, Action<GameObject?>? callback = null)
    {
        ArgumentNullException.ThrowIfNull(holder);
        ResLoader.loadRes<GameObject>(url, template =>
        {
            GameObject? instance = null;
            if (!IsDisposed && !holder.IsDisposed && template != null && EngineRuntime.Current is { } runtime)
            {
                instance = runtime.World.Instantiate(template, holder.NativeRoot.Transform);
                instance.Transform.LocalPosition = new Vector3(holder.Width * 0.5f, holder.Height * 0.5f, 100f);
                instance.Transform.LocalScale = new Vector3(scale, scale, scale);
                holder.SetNativeObject(instance);
                if (duration > 0f)
                {
                    Timer.callLater(duration, () => removeEffect(url, holder), this);
                }

                if (!effs.TryGetValue(url, out var list))
                {
                    list = [];
                    effs[url] = list;
                }

                list.Add(new EffData { holder = holder, eff = instance });
            }

            callback?.Invoke(instance);
        });
    }

    public void removeEffect(string url, GGraph holder)
    {
        if (!effs.TryGetValue(url, out var list))
        {
            return;
        }

        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (list[i].holder == holder)
            {
                destroy(list[i].eff);
                list.RemoveAt(i);
            }
        }
    }

    public void removeAllEffects()
    {
        foreach (var list in effs.Values)
        {
            foreach (var e in list)
            {
                destroy(e.eff);
            }

            list.Clear();
        }

        effs.Clear();
    }

    private static void destroy(GameObject? obj)
    {
        if (obj is { Exists: true })
        {
            obj.World?.Destroy(obj);
        }
    }
}
