using BenchmarkDotNet.Running;
using Rondo.Bench;

if (args.Length > 0 && args[0] == BareWindow.Command)
{
    return BareWindow.Run(args.Length > 1 && int.TryParse(args[1], out int frames) ? frames : 1);
}

BenchmarkSwitcher.FromAssembly(typeof(BareWindow).Assembly).Run(args);
return 0;
