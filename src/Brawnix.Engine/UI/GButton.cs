/*
 * Turns pointer events into button behaviour: pressed and hover looks, toggling, and page
 * selection on a related controller. OnInternalEvent updates the down, over and selected flags,
 * then UpdateState derives the "button" controller page and the down effect from them. With a
 * related controller, a click only sets its page, and the selection comes back through the
 * controller's Changed event. Code that changes one of the flags has to call UpdateState
 * afterwards, or the look goes stale.
 */
using Brawnix.Engine.Runtime;
using Brawnix.Engine.Tweens;

namespace Brawnix.Engine.UI;

public enum ButtonMode
{
    Common,
    Check,
    Radio,
}

/// <summary>How a button shows that it is held down, besides its "button" controller pages.</summary>
public enum ButtonDownEffect
{
    None,
    Dark,
    Scale,
}

/// <summary>
/// A component that acts as a button: a "title" text child, an "icon" loader child, a selected
/// state for check and radio buttons, and an optional "button" controller whose pages
/// (up, down, over, selectedUp, selectedDown, selectedOver) it switches as the pointer moves.
/// </summary>
public class GButton : GComponent
{
    private bool selected;
    private bool down;
    private bool over;
    private string title = "";
    private string icon = "";
    /// <summary>
    /// The latest scale tween, kept so that the next state change can kill it.
    /// </summary>
    private Tweener? pressTween;

    public GButton() => Opaque = true;

    public ButtonMode Mode { get; set; }

    public ButtonDownEffect DownEffect { get; set; } = ButtonDownEffect.Dark;

    /// <summary>Darkening (0..1) or scale factor of the down effect.</summary>
    public float DownEffectValue { get; set; } = 0.12f;

    /// <summary>Check and radio buttons flip their selection when clicked.</summary>
    public bool ChangeStateOnClick { get; set; } = true;

    /// <summary>A controller of the parent that this button selects a page of when clicked (tabs).</summary>
    public Controller? RelatedController { get; private set; }

    public string RelatedPage { get; private set; } = "";

    public bool IsDown => down;

    /// <summary>Clicking selects <paramref name="page"/> of <paramref name="controller"/>; the button shows selected while that page is.</summary>
    public void SetRelatedController(Controller? controller, string page)
    {
        // Unsubscribing first keeps the old controller from still driving Selected. Passing null
        // only detaches, and Selected keeps its last value.
        if (RelatedController != null)
        {
            RelatedController.Changed -= OnRelatedChanged;
        }

        RelatedController = controller;
        RelatedPage = page;
        if (controller != null)
        {
            controller.Changed += OnRelatedChanged;
            // Changed reports later switches only, so the current page has to be compared here
            // once.
            Selected = controller.SelectedPage == page;
        }
    }

    public bool IsOver => over;

    /// <summary>
    /// Looked up by name on each access; null when the child is missing or is not a text field.
    /// </summary>
    public GTextField? TitleField => GetChild("title") as GTextField;

    public GLoader? IconLoader => GetChild("icon") as GLoader;

    public string Title
    {
        get => title;
        set
        {
            // The text is stored even without a title child, so Title still returns it; null
            // becomes an empty string.
            title = value ?? "";
            if (TitleField is { } t)
            {
                t.Text = title;
            }
        }
    }

    public string Icon
    {
        get => icon;
        set
        {
            icon = value ?? "";
            if (IconLoader is { } l)
            {
                l.Url = icon;
            }
        }
    }

    /// <summary>
    /// Setting this from code updates the look but dispatches no Changed event; only the click
    /// branches for check and radio do that.
    /// </summary>
    public bool Selected
    {
        get => selected;
        set
        {
            if (selected != value)
            {
                selected = value;
                UpdateState();
            }
        }
    }

    public override void ConstructFromResource()
    {
        base.ConstructFromResource();
        // Takes over the authored text so that Title matches what the child shows; a title that is
        // already set is not overwritten.
        if (TitleField is { } t && title.Length == 0)
        {
            title = t.Text;
        }

        // With the pivot at 0, 0 the button would shrink towards its corner, so it is centred
        // unless another pivot was given. DownEffect must already be set at this point.
        if (DownEffect == ButtonDownEffect.Scale && PivotX == 0 && PivotY == 0)
        {
            SetPivot(0.5f, 0.5f);
        }

        UpdateState();
    }

    internal override void OnInternalEvent(string type, EventContext context)
    {
        switch (type)
        {
            case EventTypes.TouchBegin:
                down = true;
                // Capturing brings the end of the touch back to this button even when the pointer
                // is released elsewhere, so down gets cleared.
                context.CaptureTouch();
                UpdateState();
                break;
            case EventTypes.TouchEnd:
                down = false;
                UpdateState();
                break;
            case EventTypes.RollOver:
                over = true;
                UpdateState();
                break;
            case EventTypes.RollOut:
                over = false;
                // Leaving the button also ends the pressed look, before the touch itself ends.
                down = false;
                UpdateState();
                break;
            case EventTypes.Click:
                if (RelatedController != null)
                {
                    // Takes precedence over Mode. Selecting the page raises the controller's
                    // Changed, which sets Selected through OnRelatedChanged; if that page is
                    // already selected or unknown, nothing happens.
                    RelatedController.SelectedPage = RelatedPage;
                }
                else if (ChangeStateOnClick && Mode == ButtonMode.Check)
                {
                    // The field is set directly and the look updated before dispatching, so
                    // listeners see the new state.
                    selected = !selected;
                    UpdateState();
                    UIEvents.DispatchDirect(this, EventTypes.Changed);
                }
                else if (ChangeStateOnClick && Mode == ButtonMode.Radio && !selected)
                {
                    // A click only ever switches a radio button on; clicking a selected one
                    // changes nothing and dispatches nothing.
                    selected = true;
                    UpdateState();
                    UIEvents.DispatchDirect(this, EventTypes.Changed);
                }

                break;
        }
    }

    private void OnRelatedChanged(Controller c) => Selected = c.SelectedPage == RelatedPage;

    private void UpdateState()
    {
        if (GetController("button") is { } c)
        {
            // Held beats hovered: a selected button that is both gives "selectedDown".
            var page = selected
                ? (down ? "selectedDown" : over ? "selectedOver" : "selectedUp")
                : (down ? "down" : over ? "over" : "up");
            if (!c.HasPage(page))
            {
                // Falls back to pages the controller has. Hovering with only "up" and "down" gives
                // "up"; a selected button prefers "selectedUp" even while held, then "down" if
                // held, then "up". If "up" is missing as well, SelectedPage ignores the name and
                // the page stays.
                page = selected ? (c.HasPage("selectedUp") ? "selectedUp" : down && c.HasPage("down") ? "down" : "up") : down && c.HasPage("down") ? "down" : "up";
            }

            c.SelectedPage = page;
        }

        switch (DownEffect)
        {
            case ButtonDownEffect.Dark:
                // DrawListBuilder adds this to the inherited darkening, so the button's children
                // are affected too; the negative hover value works the opposite way to the held
                // one.
                PressDarken = down ? DownEffectValue : over ? -0.06f : 0f;
                break;
            case ButtonDownEffect.Scale:
                // DownEffectValue is the scale itself here: 0.9 shrinks the held button to 90
                // percent.
                var target = down ? DownEffectValue : 1f;
                // Tweens need a running engine; without one, or once disposed, the scale is set at
                // once.
                if (EngineRuntime.Current != null && !IsDisposed)
                {
                    // Otherwise the earlier tween would go on writing the scale alongside the new
                    // one.
                    pressTween?.Kill();
                    pressTween = this.TweenScale(target, 0.08f).SetEase(down ? Ease.QuadOut : Ease.BackOut);
                    // Since this reference outlives the tween, it must stay out of the pool: a
                    // recycled tweener could be serving another target when the next Kill hits it.
                    pressTween.SetRecyclable(false);
                }
                else
                {
                    SetScale(target, target);
                }

                // The scale already shows the press, so only hovering changes the brightness.
                PressDarken = over && !down ? -0.06f : 0f;
                break;
        }
    }
}
