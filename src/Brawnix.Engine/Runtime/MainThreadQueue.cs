using System.Collections.Concurrent;
using Brawnix.Engine.Logging;

namespace Brawnix.Engine.Runtime;

/// <summary>Work handed to the main thread from elsewhere (for example network completions); drained once per frame.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> queue = new();

    public void Post(Action action) => queue.Enqueue(action);

    public int Pending => queue.Count;

    internal void Drain()
    {
        // Only what was queued before this frame's drain runs now; the rest waits a frame.
        var n = queue.Count;
        for (var i = 0; i < n && queue.TryDequeue(out var action); i++)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Error($"main-thread callback failed: {e}");
            }
        }
    }
}
