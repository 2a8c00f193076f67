using System.Numerics;
using Brawnix.Engine.UI;

namespace Brawnix.ui.guide;

/// <summary>What a guide step shows: the node to highlight, where the hand goes, the hint and the mask.</summary>
public sealed class PanelGuideContext
{
    public GObject? target;
    public GObject?[]? dragTargets;
    public float extraArena;
    public string content = "";

    /// <summary>Hint position as fractions of the panel size; 0 or less means the centre.</summary>
    public Vector2 widget;
    public int type;
    public float tipDelayTime;
    public bool bScene;
    public int maskType;
}
