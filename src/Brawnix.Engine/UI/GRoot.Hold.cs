using System.Numerics;

namespace Brawnix.Engine.UI;

public sealed partial class GRoot
{
    private GObject? holdNode;
    private float holdTimer;
    private bool holdRepeated;

    /// <summary>
    /// Clicks <paramref name="node"/> as a tap at its centre would, but only when the node is shown
    /// and nothing covers that point (a key standing in for the pointer must not reach under a dialog).
    /// </summary>
    public bool Tap(GObject node)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (!IsTappable(node))
        {
            return false;
        }

        var centre = node.LocalToGlobal(node.Size / 2f);
        UIEvents.Bubble(node, EventTypes.Click, centre, null, clickChainScratch);
        clickChainScratch.Clear();
        return true;
    }

    /// <summary>Whether a tap at the node's centre lands on it (or on one of its children).</summary>
    public bool IsTappable(GObject node)
    {
        ArgumentNullException.ThrowIfNull(node);
        if (node.IsDisposed || !node.OnStage || node.Root != this)
        {
            return false;
        }

        var hit = HitTest(node.LocalToGlobal(node.Size / 2f));
        return hit != null && IsSelfOrAncestor(node, hit);
    }

    private void BeginHold()
    {
        holdNode = null;
        holdRepeated = false;
        foreach (var n in pressChain)
        {
            if (n.HoldRepeatInterval > 0f)
            {
                holdNode = n;
                holdTimer = n.HoldRepeatInterval;
                return;
            }
        }
    }

    private void StepHold(Vector2 p, float dt)
    {
        if (holdNode == null || clickCancelled)
        {
            return;
        }

        if (holdNode.IsDisposed || !holdNode.OnStage)
        {
            holdNode = null;
            return;
        }

        // Off the node the hold waits; back on it, it goes on where it was.
        var hit = HitTest(p);
        if (hit == null || !IsSelfOrAncestor(holdNode, hit))
        {
            return;
        }

        holdTimer -= dt;
        if (holdTimer > 0f)
        {
            return;
        }

        // One click a frame at most, and a long frame does not bank clicks for later.
        holdTimer = Math.Max(holdTimer + holdNode.HoldRepeatInterval, 0f);
        holdRepeated = true;
        UIEvents.Bubble(holdNode, EventTypes.Click, p, null, clickChainScratch);
        clickChainScratch.Clear();
    }

    /// <summary>Ends a hold; true when it already clicked, so the release adds none.</summary>
    private bool EndHold()
    {
        var repeated = holdNode != null && holdRepeated;
        holdNode = null;
        holdRepeated = false;
        return repeated;
    }
}
