namespace Brawnix.data;

/// <summary>A row of the view_method_call_point_event_db table; a missing member keeps its column's default.</summary>
public sealed class view_method_call_point_event_db : DbBase
{
    public string? panelName;
    public int index;
    public string? methodName;
    public int pointEventId;
    public string? desc;
}
