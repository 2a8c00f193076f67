using Brawnix.Engine.Scene;
using Brawnix.Engine.UI;

namespace Brawnix.ui;

/// <summary>One effect a panel shows: the graph node that hosts it and the object made from its template.</summary>
public sealed class EffData
{
    public GGraph? holder;
    public GameObject? eff;
}
