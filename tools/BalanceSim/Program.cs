using System.Globalization;
using Brawnix.BalanceSim;
using Brawnix.core;
using Brawnix.data;
using Brawnix.Engine.Hosting;
using Brawnix.Engine.Scene;
using Brawnix.game;

// Plays the economy headless on the real game classes, twice: a player who never watches ads and one
// who starts every boost as soon as it is ready. Both tap 4 times a second, sell when a sale pays for
// the cheapest improvement and buy it. Prints both players' milestones and checks the balance goals
// (exit code 1 when one fails).
// dotnet run -c Release --project tools/BalanceSim -- [--hours 10] [--video-seconds 30] [--seed 7] [--content path/to/content] [--plots docs/figures]
var hours = 10.0;
var videoSeconds = 30.0;
var seed = 7;
string? content = null;
string? purchases = null;
string? plots = null;
for (var i = 0; i + 1 < args.Length; i += 2)
{
    switch (args[i])
    {
        case "--hours":
            hours = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
            break;
        case "--video-seconds":
            videoSeconds = double.Parse(args[i + 1], CultureInfo.InvariantCulture);
            break;
        case "--seed":
            seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
            break;
        case "--content":
            content = args[i + 1];
            break;
        case "--purchases":
            purchases = args[i + 1];
            break;
        case "--plots":
            plots = args[i + 1];
            break;
        default:
            Console.Error.WriteLine("unknown option " + args[i]);
            return 2;
    }
}

if (args.Length % 2 != 0)
{
    Console.Error.WriteLine("option without a value: " + args[^1]);
    return 2;
}

content ??= FindContent();
if (content == null)
{
    Console.Error.WriteLine("content folder not found; pass --content");
    return 2;
}

var noAds = Play(false);
if (noAds == null)
{
    return 1;
}

noAds.Report(Console.Out, "Player who never watches ads");
var withAds = Play(true);
if (withAds == null)
{
    return 1;
}

withAds.Report(Console.Out, "Player who takes every boost");
if (purchases != null)
{
    // Every purchase of both players, for tuning the curves.
    using var csv = new StreamWriter(purchases);
    csv.WriteLine("player,time,kind,level,cost");
    foreach (var (player, sim) in new[] { ("noads", noAds), ("ads", withAds) })
    {
        foreach (var p in sim.Purchases)
        {
            csv.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{player},{p.Time:0.00},{p.Kind},{p.Level},{p.Cost}"));
        }
    }
}

if (plots != null)
{
    foreach (var file in Plots.Write(plots, noAds, withAds))
    {
        Console.WriteLine("wrote " + file);
    }

    Console.WriteLine();
}

var goals = Goals.Check(noAds, withAds);
Console.WriteLine("### Goals");
Console.WriteLine();
foreach (var (ok, text) in goals)
{
    Console.WriteLine((ok ? "- met: " : "- MISSED: ") + text);
}

return goals.All(g => g.Ok) ? 0 : 1;

Simulation? Play(bool watchesAds)
{
    GameStatics.ResetAll();
    Tools.setRandomSeed(seed);
    using var host = new HeadlessHost(new HeadlessHostOptions { ContentDirectory = content });
    bool? loaded = null;
    CfgLoader.init(suc => loaded = suc);
    host.RunUntil(() => loaded != null, 5);
    if (loaded != true)
    {
        Console.Error.WriteLine("configuration did not load");
        return null;
    }

    FileRecord.init(null);
    var main = new GameObject("Main");
    main.AddComponent<mItem>();
    main.AddComponent<mAutoIncreaseItem>();
    main.AddComponent<mgrGame>();
    host.Step();
    mgrGame.unlockAvatar(1);

    var sim = new Simulation(host, watchesAds, videoSeconds);
    sim.Run(hours * 3600);
    return sim;
}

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
