/*
 * Picks one run from the first argument and returns its result as the exit code. The tests are
 * tried from top to bottom and the first match returns, so arguments that match none reach
 * BenchmarkDotNet's switcher.
 */
using BenchmarkDotNet.Running;
using Rondo.Bench;

// Besides BenchmarkDotNet's own arguments: "dry" runs every benchmark that needs no window once (what CI does), and
// the probes below. A benchmark that fails ends the run with exit code 1.

if (args.Length > 0 && args[0] == BareWindow.Command)
{
    return BareWindow.Run(args.Length > 1 && int.TryParse(args[1], out int frames) ? frames : 1);
}

if (args.Length > 0 && args[0] == BattleGrowth.Command)
{
    // The word "steady" counts only in third place, so a minutes value must come before it.
    return BattleGrowth.Run(args.Length > 1 && int.TryParse(args[1], out int minutes) ? minutes : 4, args.Length > 2 && args[2] == "steady");
}

if (args.Length > 1 && args[0] == WindowFrames.Command)
{
    // Invariant culture, so that 0.5 reads alike under every locale.
    return WindowFrames.Run(args[1], args.Length > 2 && double.TryParse(args[2], System.Globalization.CultureInfo.InvariantCulture, out double seconds) ? seconds : 5);
}

// The size must split into exactly two whole numbers, as 540x960 does; 540 alone or 540x960x2
// falls through to the switcher.
if (args.Length > 2 && args[0] == Screenshots.Command && args[2].Split('x') is [var w, var h] && int.TryParse(w, out int width) && int.TryParse(h, out int height))
{
    return Screenshots.Run(args[1], width, height, args.Length > 3 ? args[3] : "campaign");
}

if (args.Length > 0 && args[0] == DryRun.Command)
{
    return DryRun.Run(args[1..]);
}

if (args.Length > 0 && args[0] == SpeedReport.Command)
{
    return SpeedReport.Run(args.Length > 1 && int.TryParse(args[1], out int rounds) ? rounds : 3, args.Length > 2 && double.TryParse(args[2], System.Globalization.CultureInfo.InvariantCulture, out double s) ? s : 4);
}

if (args.Length > 1 && args[0] == SpeedReport.RatioCommand && int.TryParse(args[1], out int balls))
{
    return SpeedReport.RunRatio(balls);
}

if (args.Length > 0 && args[0] == FightDigest.Command)
{
    return FightDigest.Run();
}

return DryRun.Failures(BenchmarkSwitcher.FromAssembly(typeof(BareWindow).Assembly).Run(args).ToList()) == 0 ? 0 : 1;
