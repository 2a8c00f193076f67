namespace Brawnix.core;

/// <summary>
/// The one place that knows every piece of class-wide game state. Each static class registers how
/// to clear itself; tests call <see cref="ResetAll"/> so every test starts like a fresh process.
/// </summary>
public static class GameStatics
{
    private static readonly List<Action> Resets = [];
    private static readonly System.Threading.Lock Gate = new();

    public static void Register(Action reset)
    {
        lock (Gate)
        {
            Resets.Add(reset);
        }
    }

    public static void ResetAll()
    {
        Action[] all;
        lock (Gate)
        {
            all = [.. Resets];
        }

        foreach (var reset in all)
        {
            reset();
        }
    }
}
