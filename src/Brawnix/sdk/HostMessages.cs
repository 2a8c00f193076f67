using System.Reflection;
using Brawnix.Engine.Logging;
using Brawnix.Engine.Runtime;
using Brawnix.Engine.Scene;

namespace QXSDK.Reflecter;

/// <summary>
/// How a native host answers: one text delivered to a method of a named scene object. Hosts on
/// another thread use <see cref="Post"/> so the receiver runs on the main thread.
/// </summary>
public static class HostMessages
{
    /// <summary>Calls the public method <paramref name="methodName"/>(string) of a behaviour on the object; false when none is there.</summary>
    public static bool Deliver(string objectName, string methodName, string message)
    {
        var target = GameObject.Find(objectName);
        if (target == null)
        {
            Log.Warning($"HostMessages: no object {objectName} for {methodName}");
            return false;
        }

        foreach (var behaviour in target.Behaviours)
        {
            var method = behaviour.GetType().GetMethod(methodName, BindingFlags.Public | BindingFlags.Instance, [typeof(string)]);
            if (method == null)
            {
                continue;
            }

            try
            {
                method.Invoke(behaviour, [message]);
            }
            catch (TargetInvocationException e)
            {
                // The receiver's failure stays on this side of the host border.
                Log.Error($"HostMessages: {objectName}.{methodName} failed: {e.InnerException?.Message ?? e.Message}");
            }

            return true;
        }

        Log.Warning($"HostMessages: {objectName} has no method {methodName}");
        return false;
    }

    /// <summary>Queues the delivery for the next frame of <paramref name="runtime"/>; safe from any thread.</summary>
    public static void Post(EngineRuntime runtime, string objectName, string methodName, string message)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.MainThread.Post(() => Deliver(objectName, methodName, message));
    }
}
