/*
 * Gives a UI node press feedback through its touch events. setGuiNode must run first: it stores
 * the node and hooks the handlers, which share bTouchBegin to pair a release with a press. Until
 * then the property getters return false or 0 and the setters do nothing.
 */
using System.Numerics;
using Brawnix.Engine.Runtime;
using Brawnix.Engine.Tweens;
using Brawnix.Engine.UI;

namespace Brawnix.ui;

/// <summary>Press-scale wrapper of a node: it swells to 1.1 while pressed and springs back when let go.</summary>
public sealed class ScaleButton
{
    public bool bTween = true;
    public bool bTouchBegin;
    private GObject? _guiNode;

    public GObject? guiNode => _guiNode;

    public bool visible
    {
        get => _guiNode?.Visible ?? false;
        set
        {
            if (_guiNode != null)
            {
                _guiNode.Visible = value;
            }
        }
    }

    public float x
    {
        get => _guiNode?.X ?? 0f;
        set
        {
            if (_guiNode != null)
            {
                _guiNode.X = value;
            }
        }
    }

    public float y
    {
        get => _guiNode?.Y ?? 0f;
        set
        {
            if (_guiNode != null)
            {
                _guiNode.Y = value;
            }
        }
    }

    public float alpha
    {
        get => _guiNode?.Alpha ?? 0f;
        set
        {
            if (_guiNode != null)
            {
                _guiNode.Alpha = value;
            }
        }
    }

    public ScaleButton setGuiNode(GObject node)
    {
        ArgumentNullException.ThrowIfNull(node);
        _guiNode = node;
        // Only a pivot of exactly (0, 0) is replaced; a node with its own pivot, say (0.5, 1),
        // keeps swelling around that point.
        if (node.PivotX == 0f && node.PivotY == 0f)
        {
            // Swell around the middle, not the corner.
            node.SetPivot(0.5f, 0.5f, node.PivotAsAnchor);
        }

        node.OnTouchBegin.Add(onTouchBegin);
        node.OnTouchEnd.Add(onTouchEnd);
        node.OnRollOut.Add(onTouchEnd);
        return this;
    }

    private void onTouchBegin(EventContext context)
    {
        // Set before the tween check, so the flag follows the press even with bTween off.
        bTouchBegin = true;
        if (bTween && _guiNode != null && EngineRuntime.Current != null)
        {
            _guiNode.TweenScale(new Vector2(1.1f, 1.1f), 0.05f);
        }
    }

    private void onTouchEnd(EventContext context)
    {
        // Touch end and roll-out both land here: dragging off the node clears the flag, so the
        // later touch end returns early, as does a roll-out without a press.
        if (!bTouchBegin)
        {
            return;
        }

        bTouchBegin = false;
        if (bTween && _guiNode != null && EngineRuntime.Current != null)
        {
            _guiNode.TweenScale(Vector2.One, 0.05f).SetEase(Ease.BackOut);
        }
    }
}
