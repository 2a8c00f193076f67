using System.Numerics;
using Brawnix.core;
using Brawnix.Engine.Mathematics;
using Brawnix.Engine.Tweens;
using Brawnix.Engine.UI;

namespace Brawnix.ui;

/// <summary>
/// A screen: a view on one of the <see cref="Director"/>'s layer stacks with a dimming mask, the
/// pop-in and pop-out animations, focus, and the ad, jump and statistics adaptations that every
/// panel gets from the configuration tables. Subclasses fill their content in <see cref="onLoaded"/>.
/// </summary>
public abstract partial class PanelBase : ViewBase
{
    public int panelLayer = PANEL_LAYER.UI;
    public int panelStyle = PANEL_STYLE.DIALOG;
    public bool isFocus;
    public bool bOpenAndCloseAnim;
    public bool bResetRootNode = true;
    public bool bShowMask = true;
    public bool bMaskClose;
    public GGraph? panelMask;
    public float panelMaskAlpha = 0.35f;
    public Dictionary<string, List<EffData>> effs = new(StringComparer.Ordinal);
    private bool bClosing;
    private SuccessCallback? pendingCreate;

    /// <summary>A human-readable title of the panel class.</summary>
    public abstract string PANEL_NAME { get; }

    /// <summary>True once <see cref="close"/> has begun: the panel no longer takes input.</summary>
    public bool isClosing => bClosing;

    public override void create(SuccessCallback? callback)
    {
        if (Director.getRoot() is { } root)
        {
            SetSize(root.Width, root.Height);
        }

        if (bShowMask)
        {
            panelMask = new GGraph { Name = "panelMask" };
            AddChildAt(panelMask, 0);
            panelMask.DrawRect(Width, Height + 60f, 0f, Color.Black, Color.Black);
            panelMask.Alpha = 0f;
            if (Brawnix.Engine.Runtime.EngineRuntime.Current != null)
            {
                panelMask.TweenFade(panelMaskAlpha, 0.3f);
            }
        }

        pendingCreate = callback;
        Director.addPanel(this);
        base.create(suc =>
        {
            if (!suc)
            {
                reportCreated(false);
                return;
            }

            CustomDely(() => reportCreated(!IsDisposed));
        });
    }

    /// <summary>Reports creation once; a panel disposed before it reported tells its creator it failed.</summary>
    private void reportCreated(bool suc)
    {
        var callback = pendingCreate;
        pendingCreate = null;
        callback?.Invoke(suc);
    }

    /// <summary>Delayed-creation hook: the base reports creation at once.</summary>
    public virtual void CustomDely(Action callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        callback();
    }

    public override void onCreate()
    {
        if (bResetRootNode)
        {
            SetPivot(0.5f, 0.5f, true);
            if (Parent is { } parent)
            {
                SetPosition(parent.Width * 0.5f, parent.Height * 0.5f);
            }

            if (resNode != null)
            {
                resNode.SetPivot(0.5f, 0.5f, true);
                resNode.SetPosition(Width * 0.5f, Height * 0.5f);
            }

            if (panelMask != null)
            {
                panelMask.SetPivot(0.5f, 0.5f, true);
                panelMask.SetPosition(Width * 0.5f, Height * 0.5f);
            }
        }

        adaptJumpOtherGame();
        adaptInsertAdv();
        onWeight();
        onLoaded();
        if (!bOpenAndCloseAnim)
        {
            onOpenComplete();
        }
        else
        {
            onPanelOpenAnim(onOpenComplete);
        }
    }

    public virtual void onWeight()
    {
    }

    /// <summary>The content is loaded and bound: register events and fill the content here.</summary>
    public virtual void onLoaded()
    {
    }

    public virtual void onOpenComplete()
    {
    }

    public virtual void onFocus(bool focus)
    {
        isFocus = focus;
        adaptBannerAdv();
        adaptStatisDuration();
    }

    /// <summary>Closes the panel, with its pop-out unless <paramref name="imm"/>.</summary>
    public virtual void close(bool imm = false)
    {
        if (bClosing || IsDisposed)
        {
            return;
        }

        bClosing = true;
        Touchable = false;
        if (imm || !bOpenAndCloseAnim || !isLoaded)
        {
            _close();
            return;
        }

        panelMask?.TweenFade(0f, 0.15f);
        onPanelCloseAnim(_close);
    }

    public virtual void onPanelOpenAnim(Action onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        if (resNode is not { } node)
        {
            onComplete();
            return;
        }

        node.SetScale(0f, 0f);
        node.Alpha = 0f;
        node.TweenScale(Vector2.One, 0.4f).SetEase(Ease.BackOut).SetDelay(0.05f);
        node.TweenFade(1f, 0.35f).SetDelay(0.05f);
        Timer.callLater(0.46f, onComplete, this);
    }

    public virtual void onPanelCloseAnim(Action onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        if (resNode is not { } node)
        {
            onComplete();
            return;
        }

        Tween.Kill(node);
        node.TweenScale(Vector2.Zero, 0.2f);
        node.TweenFade(0f, 0.2f);
        Timer.callLater(0.2f, onComplete, this);
    }

    public void _close()
    {
        if (!isLoaded)
        {
            Dispose();
        }
        else if (!IsDisposed)
        {
            Director.closePanel(this);
        }

        QXEventDispatcher.DispatchEventImm(EventName.UI_PANEL_CLOSED, this);
    }

    public override void setTop()
    {
        base.setTop();
        Director.setPanelToTop(this);
    }

    public override void setBottom()
    {
        base.setBottom();
        Director.setPanelToBottom(this);
    }

    public override void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        // A panel that dies outside closePanel (closed or failed before it loaded) leaves its stack too.
        Director.forgetPanel(this);
        stopBannerWatcher();
        base.Dispose();
        removeAllEffects();

        // Whoever waits for it (a wait indicator, a scene switch) must not wait for ever.
        reportCreated(false);
    }
}
