using BenchmarkDotNet.Running;

// Run one: dotnet run -c Release --project bench/Brawnix.Benchmarks -- --filter '*Timer*'
// Window frame rate of the UI (under Xvfb): dotnet run -c Release --project bench/Brawnix.Benchmarks -- ui-fps
if (args.Length > 0 && args[0] == "ui-fps")
{
    return Brawnix.Benchmarks.Ui.UiFrameRate.Run(args.Length > 1 ? int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 1500);
}

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;
