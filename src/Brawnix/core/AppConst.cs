using Brawnix.Engine.Runtime;

namespace Brawnix.core;

/// <summary>Where packaged content lives and how asset bundles are named; set once at start-up.</summary>
public static class AppConst
{
    public const string kSimulateAssetBundles = "SimulateAssetBundles";

    /// <summary>Name of the asset-bundle manifest bundle.</summary>
    public const string PublishAssetDirName = "StreamingAssets";

    public const string ResourceNameSplit = "_";

    /// <summary>Simulated bundles exist only inside an editor; never on a device.</summary>
    public static bool SimulateAssetBundleInEditor
    {
        get => false;
        set { }
    }

    /// <summary>The application data path: the content folder of the running engine.</summary>
    public static string dataPath => EngineRuntime.Current?.ContentDirectory ?? Engine.Storage.DataPaths.DefaultContentDirectory();

    public static string StreamingAssetsPath => dataPath + "/StreamingAssets/";

    public static string[] EditorBuildResourcePath => [dataPath + "/Game", dataPath + "/Artist"];

    /// <summary>Base location of packaged content for the platform the game runs on.</summary>
    public static string AppContentPath()
    {
        if (OperatingSystem.IsIOS())
        {
            return dataPath + "/Raw/";
        }

        if (OperatingSystem.IsAndroid())
        {
            return "jar:file://" + dataPath + "!/assets/";
        }

        return "file://" + StreamingAssetsPath + "/";
    }
}
