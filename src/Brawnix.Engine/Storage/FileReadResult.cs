namespace Brawnix.Engine.Storage;

/// <summary>What reading a stored file found.</summary>
public enum FileReadStatus
{
    /// <summary>The file exists and was read (its text may be empty).</summary>
    Found,

    /// <summary>No such file.</summary>
    Absent,

    /// <summary>The file (or something in its place) exists but could not be read: never take it for a missing one.</summary>
    Unreadable,
}

/// <summary>The outcome of reading one stored file: its text, or why there is none.</summary>
public readonly record struct FileReadResult(FileReadStatus Status, string Text, string Error)
{
    public static FileReadResult Absent => new(FileReadStatus.Absent, "", "");

    public static FileReadResult Found(string text) => new(FileReadStatus.Found, text ?? "", "");

    public static FileReadResult Unreadable(string error) => new(FileReadStatus.Unreadable, "", error ?? "");
}
