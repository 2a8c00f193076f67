using Brawnix.core;
using Brawnix.Engine.Tweens;
using Brawnix.Engine.UI;

namespace Brawnix.ui.@base;

/// <summary>
/// A floating toast. At most four exist: they stack upwards from just above the screen centre,
/// newest at the bottom, and a repeat of a text that is still showing pops that tip again instead
/// of adding one. The animations are built once per view and replayed.
/// </summary>
public sealed class ViewTipItem : ViewBase
{
    public const int MaxItems = 4;
    private const float PillPadding = 56f;

    public static GComponent? centerNode;
    public static List<ViewTipItem> itemList = [];
    private static bool inited;

    public GComponent? animNode;
    public GTextField? textLabel;
    public Sequence? normalTween;
    public Sequence? keepTween;
    private bool _isDone = true;
    public string m_text = "";

    private readonly Action applyTextAction;
    private readonly Action restartAction;
    private readonly Action keepAction;

    public ViewTipItem()
    {
        // Built once: replaying a tip allocates nothing.
        applyTextAction = () => applyText(m_text);
        restartAction = restart;
        keepAction = keep;
    }

    static ViewTipItem() => GameStatics.Register(() =>
    {
        centerNode = null;
        itemList = [];
        inited = false;
    });

    public bool isDone => _isDone;

    public override string getSourceName() => "ui://base/ViewTipItem";

    /// <summary>Makes the tip layer and starts listening for "UI_SHOW_TIP"; a second call does nothing.</summary>
    public static void init()
    {
        if (inited)
        {
            return;
        }

        var layer = Director.getLayer(PANEL_LAYER.TOP);
        if (layer == null)
        {
            return;
        }

        inited = true;
        centerNode = new GComponent { Name = "ViewTipItemNode", Touchable = false };
        layer.AddChild(centerNode);
        var root = Director.getRoot();
        centerNode.SetPosition((root?.Width ?? GRoot.DesignWidth) * 0.5f, (root?.Height ?? GRoot.DesignHeight) * 0.5f);
        QXEventDispatcher.RegisterCommonEvent(EventName.UI_SHOW_TIP, onMsgUiShowTip);
    }

    private static void onMsgUiShowTip(object? data) => playItem(data as string ?? data?.ToString() ?? "");

    public static void playItem(string msg)
    {
        foreach (var view in itemList)
        {
            if (!view.isDone && view.equals(msg))
            {
                view.keepAnim();
                return;
            }
        }

        ViewTipItem item;
        if (itemList.Count > MaxItems - 1)
        {
            item = itemList[^1];
            itemList.RemoveAt(itemList.Count - 1);
        }
        else
        {
            item = new ViewTipItem();
            centerNode?.AddChild(item);
            item.create(null);
        }

        itemList.Insert(0, item);
        item.setText(msg);
        item.play();
        layout();
    }

    private static void layout()
    {
        var y = -150f;
        foreach (var view in itemList)
        {
            if (view.isDone)
            {
                break;
            }

            view.Y = y;
            y -= 70f;
        }
    }

    public override void onCreate()
    {
        // Stacked newest first: the newest draws on top of the older ones it may touch.
        normalTween = Tween.Sequence();
        normalTween.Pause();
        if (animNode != null)
        {
            normalTween.Append(animNode.TweenMoveY(-88f, 0.2f).From(0f).Keep())
                .Join(animNode.TweenFade(1f, 0.15f).From(0f).Keep())
                .AppendInterval(2f)
                .Append(animNode.TweenFade(0f, 0.2f).From(1f).Keep());
        }

        normalTween.AppendCallback(onActionFinish);
        normalTween.SetTarget(this);
    }

    public void setText(string text)
    {
        m_text = text ?? "";
        callIfLoaded(applyTextAction);
    }

    private void applyText(string text)
    {
        if (textLabel == null)
        {
            return;
        }

        textLabel.Text = text ?? "";

        // A text wider than the screen shrinks to fit; the pill follows the text.
        var room = (Director.getRoot()?.Width ?? GRoot.DesignWidth) - PillPadding;
        var scale = textLabel.Width >= room && textLabel.Width > 0f ? room / textLabel.Width : 1f;
        textLabel.SetScale(scale, scale);
        if (animNode?.GetChild("bg") is { } bg)
        {
            var width = (textLabel.Width * scale) + PillPadding;
            bg.Width = width;
            bg.X = (animNode.Width - width) * 0.5f;
        }
    }

    public void play()
    {
        if (!_isDone)
        {
            normalTween?.Pause();
            keepTween?.Pause();
        }

        _isDone = false;
        Visible = true;
        callIfLoaded(restartAction);
    }

    private void restart()
    {
        if (animNode == null)
        {
            return;
        }

        animNode.SetPosition(0f, 0f);
        animNode.Alpha = 0f;
        animNode.SetScale(1f, 1f);
        normalTween?.Restart();
    }

    /// <summary>The same text again while it shows: pop it and hold it another two seconds.</summary>
    public void keepAnim()
    {
        normalTween?.Pause();
        callIfLoaded(keepAction);
    }

    private void keep()
    {
        if (animNode == null)
        {
            return;
        }

        animNode.Alpha = 1f;
        animNode.Y = -88f;
        animNode.SetScale(0f, 0f);
        if (keepTween == null)
        {
            keepTween = Tween.Sequence();
            keepTween.Pause();
            keepTween.Append(animNode.TweenScale(1f, 0.2f).From(System.Numerics.Vector2.Zero).Keep())
                .AppendInterval(2f)
                .Append(animNode.TweenFade(0f, 0.2f).From(1f).Keep())
                .AppendCallback(onActionFinish);
            keepTween.SetTarget(this);
        }

        keepTween.Restart();
        applyText(m_text);
    }

    public bool equals(string text) => string.Equals(m_text, text, StringComparison.Ordinal);

    public void onActionFinish()
    {
        Visible = false;
        _isDone = true;
        m_text = "";
    }
}
