/*
 * Shows an icon for another game and opens that game when clicked. On creation the view hides
 * itself, asks mgrSdk for a list of type "single" and starts an endless wiggle. The answer arrives
 * as an SDK_OPEN_JUMP_RESULT event, which stores the list and reveals the badge. Only the first
 * entry of the list is used, for both the icon and the jump.
 */
using Brawnix.core;
using Brawnix.Engine.Tweens;
using Brawnix.Engine.UI;
using Brawnix.sdk;
using SdkStruct;

namespace Brawnix.ui.channel;

/// <summary>The small wiggling badge that advertises another game; it shows only once the SDK sends a list.</summary>
public sealed class ViewJumpGameSingle : ViewBase
{
    public const string JUMP_TYPE = "single";

    public GLoader? loaderIcon;
    public JumpInfoData[]? datas;
    public Sequence? rotationTween;

    public override string getSourceName() => "ui://channel/ViewJumpGameSingle";

    /// <summary>A badge for a panel's holder node; it loads itself.</summary>
    public static GObject? create()
    {
        var view = new ViewJumpGameSingle();
        view.create(null);
        return view;
    }

    public override void onCreate()
    {
        // Registered before openJump is called, so an answer sent during that call is not missed.
        // Hiding also comes before the request, or it could cover up such an answer.
        QXEventDispatcher.RegisterEvent(EventName.SDK_OPEN_JUMP_RESULT, this, onMsgOpenJumpResult);
        if (resNode != null)
        {
            resNode.OnClick.Add(_ => onClick());
        }

        Visible = false;
        mgrSdk.openJump(JUMP_TYPE, 0);
        wiggle();
    }

    public override void Dispose()
    {
        // The sequence loops forever, so it has to be killed here or it would go on turning a
        // disposed icon.
        rotationTween?.Kill();
        rotationTween = null;
        base.Dispose();
    }

    private void wiggle()
    {
        if (loaderIcon == null || Brawnix.Engine.Runtime.EngineRuntime.Current == null)
        {
            return;
        }

        var icon = loaderIcon;
        // One round lasts 2.6 seconds: 0.6 of movement between two pauses of 1 second. It ends at
        // 0 degrees, so the restart shows no jump.
        var seq = Tween.Sequence()
            .AppendInterval(1f)
            .Append(icon.TweenRotate(5f, 0.1f))
            .Append(icon.TweenRotate(-5f, 0.2f))
            .Append(icon.TweenRotate(5f, 0.2f))
            .Append(icon.TweenRotate(0f, 0.1f))
            .AppendInterval(1f);
        seq.SetLoops(-1, LoopType.Restart);
        rotationTween = seq;
    }

    private void onMsgOpenJumpResult(object? data)
    {
        // The type check drops answers meant for other kinds of jump request.
        if (data is not R_openJumpGame result || result.type != JUMP_TYPE)
        {
            return;
        }

        if (result.jumpInfo is not { Length: > 0 } list)
        {
            Visible = false;
            return;
        }

        datas = list;
        Visible = true;
        if (loaderIcon != null)
        {
            loaderIcon.Url = list[0].url ?? "";
        }
    }

    private void onClick()
    {
        // Before a non-empty list has arrived there is no index to jump to, so a click does
        // nothing.
        if (datas is { Length: > 0 } list)
        {
            mgrSdk.jumpOtherGame(list[0].index, JUMP_TYPE, "");
        }
    }
}
