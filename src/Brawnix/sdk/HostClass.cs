namespace QXSDK.Reflecter;

/// <summary>An opened class of the native host (a Java class on the phone) whose static methods can be called.</summary>
public interface IHostClass : IDisposable
{
    void CallStatic(string method, params object?[] args);
}

/// <summary>Opens host classes by their full name; none when the platform has no such class.</summary>
public interface IHostClassProvider
{
    IHostClass? Open(string className);
}

/// <summary>The desktop has no native host: no class is ever found, so the phone transport drops its requests.</summary>
public sealed class DesktopHostClassProvider : IHostClassProvider
{
    public static readonly DesktopHostClassProvider Instance = new();

    public IHostClass? Open(string className) => null;
}
