namespace Brawnix.sdk;

/// <summary>One bridge message: a command path and its record (none is sent as "data": null).</summary>
public class MSG_STRUCT
{
    public string? cmd;
    public object? data;
}
