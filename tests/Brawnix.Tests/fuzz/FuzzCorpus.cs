using System.Text.Json.Nodes;
using Brawnix.Engine.Json;

namespace Brawnix.Tests.fuzz;

/// <summary>The kept inputs of each boundary, read from the source tree so a saved finding counts at once.</summary>
public static class FuzzCorpus
{
    public static string RepoRoot
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Brawnix.slnx")))
            {
                dir = dir.Parent;
            }

            return dir?.FullName ?? throw new InvalidOperationException("the repository root is not above " + AppContext.BaseDirectory);
        }
    }

    public static IReadOnlyList<string> Load(string boundary)
    {
        var dir = Path.Combine(RepoRoot, "tests", "Brawnix.Tests", "fuzz", "corpus", boundary);
        return [.. Directory.GetFiles(dir).Order(StringComparer.Ordinal).Select(File.ReadAllText)];
    }

    /// <summary>The default remote parameters the game ships with.</summary>
    public static JsonNode ShippedDefaultCop()
    {
        var config = JsonMapper.ParseObject(File.ReadAllText(Path.Combine(RepoRoot, "content", "Resources", "cConfig.json")))!;
        return config["t_sdk_cop_default_cop"]!.DeepClone();
    }
}
