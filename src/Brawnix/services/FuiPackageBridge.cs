using Brawnix.Engine.Assets;
using Brawnix.Engine.Logging;
using Brawnix.Engine.Runtime;
using Brawnix.Engine.UI;

namespace Brawnix.services;

/// <summary>Connects the resource loader's UI-package hooks to the UI toolkit's package registry.</summary>
public static class FuiPackageBridge
{
    /// <summary>Sets <see cref="ResLoader.hasFuiPackage"/> and <see cref="ResLoader.registerFuiPackage"/>; call at start-up (and after a static reset).</summary>
    public static void connect()
    {
        ResLoader.hasFuiPackage = name => UIPackage.GetByName(name) != null;
        ResLoader.registerFuiPackage = register;
    }

    private static void register(string path, TextAsset description, Action<bool> onLoaded)
    {
        // Image files named by the package sit next to its description in the content folder.
        var content = EngineRuntime.Current?.ContentDirectory;
        var folder = content == null ? null : Path.GetFullPath(Path.Combine(content, Path.GetDirectoryName(path) ?? ""));
        UIPackage? package;
        using (Engine.Diagnostics.FrameTrace.Time(Engine.Diagnostics.TraceKind.Package, path))
        {
            package = UIPackage.AddPackageFromJson(description.Text, folder);
        }

        if (package == null)
        {
            Log.Warning("UI package could not be registered: " + path);
        }

        onLoaded(package != null);
    }
}
