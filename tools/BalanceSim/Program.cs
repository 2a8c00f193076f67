using System.Globalization;
using Brawnix.BalanceSim;
using Brawnix.core;
using Brawnix.data;
using Brawnix.Engine.Hosting;
using Brawnix.Engine.Scene;
using Brawnix.game;

// Plays the economy headless on the real game classes: a player tapping 4 times a second who sells
// when a sale pays for the next improvement and always buys the cheapest affordable improvement.
// dotnet run -c Release --project tools/BalanceSim -- [--hours 4] [--content path/to/content]
var hours = 4.0;
string? content = null;
for (var i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--hours":
            hours = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
            break;
        case "--content":
            content = args[i + 1];
            break;
        default:
            Console.Error.WriteLine("unknown option " + args[i]);
            return 2;
    }
}

content ??= FindContent();
if (content == null)
{
    Console.Error.WriteLine("content folder not found; pass --content");
    return 2;
}

using var host = new HeadlessHost(new HeadlessHostOptions { ContentDirectory = content });
bool? loaded = null;
CfgLoader.init(suc => loaded = suc);
host.RunUntil(() => loaded != null, 5);
if (loaded != true)
{
    Console.Error.WriteLine("configuration did not load");
    return 1;
}

FileRecord.init(null);
var main = new GameObject("Main");
main.AddComponent<mItem>();
main.AddComponent<mAutoIncreaseItem>();
main.AddComponent<mgrGame>();
host.Step();
mgrGame.unlockAvatar(1);

var sim = new Simulation(host);
sim.Run(hours * 3600);
sim.Report(Console.Out);
return 0;

static string? FindContent()
{
    for (var dir = new DirectoryInfo(Directory.GetCurrentDirectory()); dir != null; dir = dir.Parent)
    {
        var candidate = Path.Combine(dir.FullName, "content");
        if (File.Exists(Path.Combine(candidate, CfgLoader.CFG_ASSET_KEY)))
        {
            return candidate;
        }
    }

    return null;
}
